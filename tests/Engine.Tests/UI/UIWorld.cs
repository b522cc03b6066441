using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Time;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with a fake clock, scripted input and layout, on a 540 x 960 game area (half the reference canvas).</summary>
internal sealed class UIWorld : IDisposable
{
    public const int Width = 540, Height = 960;

    public UIWorld()
    {
        Screen.SetSize(Width, Height);
        Screen.Dpi = 96f;
        Clock = new ManualClockSource();
        World = new World(new WorldOptions { Clock = Clock });
        Input = new ManualInputBackend();
        World.AddSystem(new InputSystem(Input));
        World.AddSystem(new LayoutSystem());
    }

    public World World { get; }
    public ManualClockSource Clock { get; }
    public ManualInputBackend Input { get; }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(1.0 / 60.0);
            World.Frame();
        }
    }

    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null, bool overrideSorting = false)
    {
        var go = new GameObject(name, rect: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.RectTransform!.Stretch();
        }
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.OverrideSorting = overrideSorting;
        return c;
    }

    /// <summary>A rectangle with centre anchors and pivot at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, rect: true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle with an image that takes hits.</summary>
    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, position, size).GameObject.AddComponent<Image>();

    public static Vector2 ScreenOf(Component c) => UIGeometry.GetScreenCenter(c.GameObject.RectTransform!);

    public void Click(Vector2 screen, int pointer = 0)
    {
        Input.PointerDown(pointer, screen);
        Frame();
        Input.PointerUp(pointer);
        Frame();
    }

    /// <summary>Press, move in <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int pointer = 0, bool release = true)
    {
        Input.PointerDown(pointer, from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(pointer, Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (!release) return;
        Input.PointerUp(pointer);
        Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        Screen.SetSize(Width, Height);
    }
}
