using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A vertical scroll area: viewport centred in the parent, content anchored to its top.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) MakeScroll(Transform parent, Vector2 viewSize, Vector2 contentSize)
    {
        var view = UIWorld.Box("Scroll View", parent, Vector2.Zero, viewSize);
        view.GameObject.AddComponent<RectMask>();
        var content = UIWorld.Rect("Content", view.Transform, Vector2.Zero, contentSize);
        content.AnchorMin = new Vector2(0.5f, 1);
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        return (scroll, content);
    }

    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 2000));
        scroll.Inertia = false;
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        w.Frame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The content follows from where the drag began (past the 10 px threshold): 90 px on a
        // half-scale screen is 180 canvas units.
        w.Drag(Centre, Centre + new Vector2(0, 100), release: false);
        Assert.Equal(180f, content.AnchoredPosition.Y, 1);
        Assert.True(scroll.IsDragging);
        w.Input.PointerUp(0);
        w.Frame(5);
        Assert.Equal(180f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 180f / 1400f, scroll.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(values);
    }

    [Fact]
    public void Clamped_content_stops_at_its_ends()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 1000));
        scroll.MovementType = ScrollMovementType.Clamped;
        w.Frame();

        w.Drag(Centre, Centre + new Vector2(0, 250));
        w.Frame(30);
        Assert.Equal(400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        w.Drag(Centre, Centre - new Vector2(0, 300));
        w.Frame(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Elastic_content_pulled_past_an_end_resists_and_springs_back()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 1000));
        w.Frame();

        // Pulling down by 200 canvas units from the top moves the content less than that.
        w.Drag(Centre, Centre - new Vector2(0, 100), release: false);
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -20f);
        w.Input.PointerUp(0);
        w.Frame(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Released_content_keeps_moving_and_slows_down()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 20000));
        w.Frame();

        w.Drag(Centre, Centre + new Vector2(0, 150), steps: 5);
        float atRelease = content.AnchoredPosition.Y;
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 0, $"velocity {speed}");
        w.Frame(30);
        Assert.True(content.AnchoredPosition.Y > atRelease + 50);
        Assert.True(scroll.Velocity.Y < speed);
        w.Frame(600);
        Assert.Equal(0f, scroll.Velocity.Y);
    }

    [Fact]
    public void The_wheel_scrolls_and_normalised_position_can_be_set()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var (scroll, content) = MakeScroll(canvas.Transform, new Vector2(600, 600), new Vector2(600, 1600));
        scroll.MovementType = ScrollMovementType.Clamped;
        w.Frame();

        w.Input.Scroll(Centre, -2);
        w.Frame();
        Assert.Equal(2 * EventSystemSettings.ScrollUnitsPerNotch, content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1000f, content.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 1);
    }
}
