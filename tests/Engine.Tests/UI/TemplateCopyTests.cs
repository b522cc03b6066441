using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TemplateCopyTests
{
    /// <summary>A detached view template: a button, a toggle group with two toggles and a recycling list.</summary>
    private static GameObject MakeTemplate()
    {
        var root = GameObject.CreateDetached("View", rect: true);
        root.RectTransform!.Stretch();

        var button = GameObject.CreateDetached("Button", rect: true);
        button.Transform.SetParent(root.Transform, false);
        button.RectTransform!.SizeDelta = new Vector2(200, 100);
        button.RectTransform.AnchoredPosition = new Vector2(0, 600);
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        var group = root.AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            var t = GameObject.CreateDetached($"Toggle{i}", rect: true);
            t.Transform.SetParent(root.Transform, false);
            t.RectTransform!.AnchoredPosition = new Vector2(-300 + 600 * i, 400);
            t.AddComponent<Image>();
            var toggle = t.AddComponent<Toggle>();
            toggle.IsOn = i == 1;
            toggle.Group = group;
        }

        var view = GameObject.CreateDetached("List", rect: true);
        view.Transform.SetParent(root.Transform, false);
        view.RectTransform!.SizeDelta = new Vector2(600, 600);
        view.RectTransform.AnchoredPosition = new Vector2(0, -300);
        var content = GameObject.CreateDetached("Content", rect: true);
        content.Transform.SetParent(view.Transform, false);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        var row = GameObject.CreateDetached("Row", rect: true);
        row.RectTransform!.SizeDelta = new Vector2(500, 100);
        var list = view.AddComponent<RecyclingVerticalList>();
        list.ItemTemplate = row;
        list.ItemCount = 50;
        return root;
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_listeners_group_and_rows()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var template = MakeTemplate();
        Assert.Equal(0, template.Transform.Find("List/Content")!.ChildCount);

        var first = GameObject.Instantiate(template, canvas.Transform);
        var second = GameObject.Instantiate(template, canvas.Transform);
        second.SetActive(false);
        int firstClicks = 0;
        first.Transform.Find("Button")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => firstClicks++);
        Assert.Equal(0, second.Transform.Find("Button")!.GameObject.GetComponent<Button>()!.OnClick.ListenerCount);
        w.Frame();

        w.Click(UIWorld.ScreenOf(first.Transform.Find("Button")!.GameObject.GetComponent<Button>()!));
        Assert.Equal(1, firstClicks);

        var toggles = first.GetComponentsInChildren<Toggle>();
        Assert.Same(first.GetComponent<ToggleGroup>(), toggles[0].Group);
        w.Click(UIWorld.ScreenOf(toggles[0]));
        Assert.Equal(new[] { true, false }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { false, true }, second.GetComponentsInChildren<Toggle>(includeInactive: true).Select(t => t.IsOn));

        var list = first.GetComponentInChildren<RecyclingVerticalList>()!;
        Assert.Equal(50, list.ItemCount);
        Assert.Equal(7, list.ActiveItems.Count); // six rows fill the view, one more is kept
        Assert.Equal(0, template.Transform.Find("List/Content")!.ChildCount);
    }
}
