using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Moves a pointer to an element found by path and presses, drags or clicks it through the real
/// input path (the manual input backend feeds the input system like a mouse would). Tests and bots
/// drive the game with it.
/// </summary>
public sealed class InputDriver
{
    private readonly HeadlessRunner _runner;
    private readonly ManualInputBackend _input;

    public InputDriver(HeadlessRunner runner, ManualInputBackend input)
    {
        _runner = runner;
        _input = input;
    }

    public ManualInputBackend Backend => _input;

    /// <summary>Screen position (pixels, origin bottom-left) of the centre of an object found by path.</summary>
    public Vector2 ScreenPositionOf(string path)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException($"no active object at '{path}'");
        return ScreenPositionOf(go);
    }

    public static Vector2 ScreenPositionOf(GameObject go)
    {
        if (go.RectTransform is { } rt)
        {
            var canvas = go.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{go.Name}' is not under a canvas");
            var center = rt.LocalRect.Center;
            var canvasPoint = Vector2.Transform(center, rt.CanvasMatrix());
            return canvas.RootCanvas.CanvasToScreen(canvasPoint);
        }
        var cam = Camera.Main ?? throw new InvalidOperationException("no camera to project a scene object");
        var p = cam.WorldToScreenPoint(go.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Click(string path, int pointer = 0) => ClickAt(ScreenPositionOf(path), pointer);

    public void ClickAt(Vector2 screen, int pointer = 0)
    {
        _input.PointerDown(pointer, screen);
        _runner.Frame();
        _input.PointerUp(pointer);
        _runner.Frame();
    }

    /// <summary>Presses, holds for the given seconds, releases.</summary>
    public void Hold(string path, float seconds, int pointer = 0)
    {
        var at = ScreenPositionOf(path);
        _input.PointerDown(pointer, at);
        _runner.Frame();
        _runner.Seconds(seconds);
        _input.PointerUp(pointer);
        _runner.Frame();
    }

    /// <summary>Drags along straight segments through the given screen points, one step per frame.</summary>
    public void DragThrough(IReadOnlyList<Vector2> points, int stepsPerSegment = 8, int pointer = 0)
    {
        if (points.Count == 0) return;
        _input.PointerDown(pointer, points[0]);
        _runner.Frame();
        for (int i = 1; i < points.Count; i++)
        {
            for (int s = 1; s <= stepsPerSegment; s++)
            {
                _input.PointerMove(pointer, Vector2.Lerp(points[i - 1], points[i], s / (float)stepsPerSegment));
                _runner.Frame();
            }
        }
        _input.PointerUp(pointer);
        _runner.Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 8, int pointer = 0) => DragThrough(new[] { from, to }, steps, pointer);

    public void PressKey(Key key)
    {
        _input.PressKey(key);
        _runner.Frame();
    }
}
