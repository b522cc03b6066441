using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests
{
    private static Toggle MakeToggle(Transform parent, string name, Vector2 position, ToggleGroup? group, bool on)
    {
        var bg = UIWorld.Box(name, parent, position, new Vector2(120, 120));
        var check = UIWorld.Box("Checkmark", bg.Transform, Vector2.Zero, new Vector2(80, 80));
        var t = bg.GameObject.AddComponent<Toggle>();
        t.Graphic = check;
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_mark_while_on()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var toggle = MakeToggle(canvas.Transform, "sound", Vector2.Zero, null, on: false);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        w.Frame();
        Assert.False(toggle.Graphic!.Enabled);

        w.Click(UIWorld.ScreenOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        w.Click(UIWorld.ScreenOf(toggle));
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, changes);

        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_group_keeps_exactly_one_toggle_on()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i => MakeToggle(canvas.Transform, $"t{i}", new Vector2(-200 + 200 * i, 0), group, on: false)).ToArray();
        w.Frame();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));

        w.Click(UIWorld.ScreenOf(toggles[2]));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));

        // The one that is on cannot be switched off by itself...
        w.Click(UIWorld.ScreenOf(toggles[2]));
        Assert.True(toggles[2].IsOn);

        // ...unless the group allows it.
        group.AllowSwitchOff = true;
        w.Click(UIWorld.ScreenOf(toggles[2]));
        Assert.False(group.AnyTogglesOn());
    }

    private static InputField MakeField(Transform parent, string name, Vector2 position, InputContentType type = InputContentType.Standard)
    {
        var bg = UIWorld.Box(name, parent, position, new Vector2(500, 100));
        var label = UIWorld.Rect("Text", bg.Transform, Vector2.Zero, new Vector2(480, 90)).GameObject.AddComponent<Text>();
        var placeholder = UIWorld.Rect("Placeholder", bg.Transform, Vector2.Zero, new Vector2(480, 90)).GameObject.AddComponent<Text>();
        placeholder.Value = "enter a number";
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.ContentType = type;
        return field;
    }

    [Fact]
    public void An_input_field_takes_typed_text_while_focused_and_ends_the_edit_on_enter()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var field = MakeField(canvas.Transform, "Name", Vector2.Zero);
        field.CharacterLimit = 8;
        var ended = new List<string>();
        var changed = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(changed.Add);
        w.Frame();

        w.Input.TypeText("ignored");
        w.Frame();
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        w.Click(UIWorld.ScreenOf(field));
        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, EventSystem.Selected);
        w.Input.TypeText("Hello, world");
        w.Frame();
        Assert.Equal("Hello, w", field.Text);
        Assert.Equal("Hello, w", field.TextComponent!.Value);
        Assert.False(field.Placeholder.Enabled);

        w.Input.PressKey(Key.Backspace);
        w.Frame();
        Assert.Equal("Hello, ", field.Text);

        w.Input.PressKey(Key.Enter);
        w.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Hello, " }, ended);
        Assert.Equal(new[] { "Hello, w", "Hello, " }, changed);
    }

    [Theory]
    [InlineData("ab👩\u200D🚀", "ab")]     // a joined emoji sequence goes at once
    [InlineData("ab🇩🇪", "ab")]            // so does a flag
    [InlineData("ab👍🏽", "ab")]            // and an emoji with its skin tone
    [InlineData("שלום", "שלו")]             // a right-to-left word loses its last letter in reading order
    [InlineData("cafe\u0301", "caf")]      // a letter with its combining accent
    public void Backspace_removes_the_last_character_as_the_reader_sees_it(string typed, string left)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var field = MakeField(canvas.Transform, "Account", Vector2.Zero);
        w.Frame();
        w.Click(UIWorld.ScreenOf(field));
        w.Input.TypeText(typed);
        w.Frame();
        Assert.Equal(typed, field.Text);

        w.Input.PressKey(Key.Backspace);
        w.Frame();
        Assert.Equal(left, field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var field = MakeField(canvas.Transform, "Cash", new Vector2(0, 300));
        var other = MakeField(canvas.Transform, "Level", new Vector2(0, -300));
        var ended = new List<string>();
        field.OnEndEdit.AddListener(s => ended.Add("cash " + s));
        w.Frame();

        w.Click(UIWorld.ScreenOf(field));
        w.Input.TypeText("12");
        w.Frame();
        w.Click(UIWorld.ScreenOf(other));

        Assert.Equal(new[] { "cash 12" }, ended);
        Assert.False(field.IsFocused);
        Assert.True(other.IsFocused);

        w.Click(new Vector2(5, 5));
        Assert.False(other.IsFocused);
        Assert.Null(EventSystem.Selected);
    }

    [Theory]
    [InlineData("ฉันชื่อ สมชาย", 40, "ฉันชื่อ สมชาย")]
    [InlineData("山田太郎@例え.jp", 40, "山田太郎@例え.jp")]
    // A character outside the basic plane is kept or cut whole at the limit, never split in half.
    [InlineData("ab😀cd", 3, "ab")]
    [InlineData("ab😀cd", 4, "ab😀")]
    public void A_standard_field_takes_any_script_and_cuts_at_its_limit_between_characters(string typed, int limit, string expected)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var field = MakeField(canvas.Transform, "F", Vector2.Zero);
        field.CharacterLimit = limit;
        w.Frame();

        w.Click(UIWorld.ScreenOf(field));
        w.Input.TypeText(typed);
        w.Frame();

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Pasted_text_arrives_as_typed_with_line_breaks_turned_into_spaces()
    {
        var frame = new InputFrame();
        frame.AppendPaste("user@example.org\r\n\tline two\u0007");
        Assert.Equal("user@example.org line two", frame.Text.ToString());
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3-4.5", "-12345", "-12345")]
    [InlineData(InputContentType.DecimalNumber, "3.1.4x-1", "3.141", "3.141")]
    [InlineData(InputContentType.Alphanumeric, "ab c_1é2", "abc12", "abc12")]
    [InlineData(InputContentType.Email, "a..b@@c.d e", "a.b@c.de", "a.b@c.de")]
    [InlineData(InputContentType.Pin, "12ab34", "1234", "****")]
    [InlineData(InputContentType.Password, "s3cr3t", "s3cr3t", "******")]
    public void The_content_type_decides_what_is_accepted_and_shown(InputContentType type, string typed, string expected, string shown)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var field = MakeField(canvas.Transform, "F", Vector2.Zero, type);
        w.Frame();

        w.Click(UIWorld.ScreenOf(field));
        w.Input.TypeText(typed);
        w.Frame();

        Assert.Equal(expected, field.Text);
        Assert.Equal(shown, field.TextComponent!.Value);
    }

    [Fact]
    public void Button_transitions_tint_the_target_and_a_canvas_group_can_disable_it()
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var image = UIWorld.Box("b", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.ColorTintAndScale;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        w.Frame();
        Assert.Equal(button.Colors.NormalColor, image.TintColor);

        w.Input.PointerDown(0, UIWorld.ScreenOf(button));
        w.Frame();
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        Assert.Equal(new Vector3(0.95f), image.Transform.LocalScale, new Vec3Comparer());
        w.Input.PointerUp(0);
        w.Frame();
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal(1, clicks);

        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.Alpha = 0.5f;
        w.Frame();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.DisabledColor.A * 0.5f, image.GetDrawColor().A, 3);
        w.Click(UIWorld.ScreenOf(button));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Clicks_whose_press_and_release_fall_in_one_frame_each_count(int clicks)
    {
        using var w = new UIWorld();
        var canvas = UIWorld.Canvas("C");
        var button = UIWorld.Box("b", canvas.Transform, Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Button>();
        var counted = 0;
        button.OnClick.AddListener(() => counted++);
        w.Frame();
        // The window back-end hands every press and release of a frame over in order, as here.
        for (int i = 0; i < clicks; i++) w.Input.Click(UIWorld.ScreenOf(button));
        w.Frame();
        Assert.Equal(clicks, counted);
        Assert.False(w.Input.IsDown(0));
    }
}
