using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using Engine.UI;

namespace Framework.Tests;

/// <summary>The framework's templates hold every child the code looks up, and the gallery runs.</summary>
public sealed class UITemplatesTests : IDisposable
{
    private readonly UIWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("Common/UI/Mask", "", typeof(Image))]
    [InlineData("Common/UI/Blank", "", typeof(UIBlank))]
    [InlineData("Common/UI/Toast", "Content", null)]
    [InlineData("Common/UI/Toast", "Content/lb_message", typeof(Text))]
    [InlineData("UI/WaitingView", "Panel/Spinner", typeof(Image))]
    [InlineData("Gallery/GalleryHomeView", "Content/Status", typeof(Text))]
    [InlineData("Gallery/GalleryHomeView", "Content/Buttons/btn_normal", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Buttons/btn_disabled", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Buttons/btn_long", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Buttons/btn_cd", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Actions/btn_dialog", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Actions/btn_toast", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Actions/btn_busy", typeof(UIButton))]
    [InlineData("Gallery/GalleryHomeView", "Content/Banner", typeof(UIScrollBanner))]
    [InlineData("Gallery/GalleryHomeView", "Content/Disc", typeof(CircleImage))]
    [InlineData("Gallery/GalleryHomeView", "Content/Ring", typeof(CircleImage))]
    [InlineData("Gallery/GalleryHomeView", "Content/LinkText", typeof(NewLinkText))]
    [InlineData("Gallery/GalleryHomeView", "Content/ImageText", typeof(NewLinkImageText))]
    [InlineData("Gallery/GalleryDialog", "Frame/btn_close", typeof(UIButton))]
    [InlineData("Gallery/GalleryDialog", "Frame/btn_ok", typeof(UIButton))]
    public void Templates_hold_the_children_the_code_asks_for(string template, string path, Type? component)
    {
        var prefab = TemplateLibrary.Load(template);
        Assert.NotNull(prefab);
        var node = path.Length == 0 ? prefab.Transform : prefab.Transform.Find(path);
        Assert.NotNull(node);
        Assert.IsType<RectTransform>(node);
        if (component is not null) Assert.NotNull(node.GameObject.GetComponent(component));
    }

    [Fact]
    public void A_dialog_template_has_its_frame_as_its_only_top_level_child()
    {
        Assert.Equal(1, TemplateLibrary.Load("Gallery/GalleryDialog")!.Transform.ChildCount);
    }

    [Fact]
    public void The_gallery_opens_its_views_from_its_buttons_without_errors()
    {
        FrameworkGallery.Register();
        _ui.World.Scenes.LoadSceneNow(FrameworkGallery.SceneName);
        _ui.Frames(2);
        var home = GameObject.Find("UIRoot/UICanvas/MainCanvas/GalleryHomeView/Content")!;
        Assert.NotNull(home);

        void Tap(string path) => _ui.Click(home.Transform.Find(path)!.GameObject);

        Tap("Actions/btn_dialog");
        _ui.Seconds(0.5f);
        Assert.Equal(EViewState.Open, UIMgr.GetState(typeof(GalleryDialog)));
        _ui.Click(GameObject.Find("UIRoot/UICanvas/DialogCanvas/GalleryDialog/Frame/btn_ok")!);
        _ui.Seconds(0.5f);
        Assert.Equal(EViewState.Close, UIMgr.GetState(typeof(GalleryDialog)));
        Assert.Equal("OK pressed", UIMgr.GetView<Toast>().lb_message!.Value);

        Tap("Buttons/btn_disabled");
        Assert.Equal("This button is disabled: its message shows as a toast.", UIMgr.GetView<Toast>().lb_message!.Value);

        Tap("Actions/btn_busy");
        Assert.Equal(EViewState.Open, UIMgr.GetState<WaitingView>());
        _ui.Seconds(2.2f);
        Assert.Equal(EViewState.Close, UIMgr.GetState<WaitingView>());

        _ui.Click(home.Transform.Find("LinkText")!.GameObject);
        _ui.Seconds(6f);

        var errors = _ui.Logs.Lines.Where(l => l.Level >= LogLevel.Error && l.Channel is not "Config").ToList();
        Assert.Empty(errors);
        if (_ui.HasSprites) Assert.DoesNotContain(_ui.Logs.Lines, l => l.Channel == "Templates");
    }
}
