using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A scene for looking at the framework's views and widgets: a full-screen view with buttons in
/// their states, a carousel, a disc and a ring, a link text and a text with pictures, from which a
/// dialog, a toast and the busy indicator open.
/// </summary>
public static class FrameworkGallery
{
    public const string SceneName = "FrameworkGallery";

    private static bool _messagesAdded { get => _messagesAddedLocal.Value; set => _messagesAddedLocal.Value = value; }
    private static readonly WorldLocal<bool> _messagesAddedLocal = new();

    /// <summary>Registers the scene "FrameworkGallery" in the current world.</summary>
    public static void Register() => World.Current.Scenes.Register(SceneName, Build);

    public static void Build(Engine.Scenes.Scene scene)
    {
        var store = Engine.Resources.Resources.Store;
        if (!store.HasLoader<Sprite>()) SpriteLoader.Register(store);
        AddMessages();

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(0xEE, 0xF2, 0xFA);

        UIMgr.Create();
        UIMgr.GetView<GalleryHomeView>().Open();
    }

    private static void AddMessages()
    {
        if (_messagesAdded) return;
        _messagesAdded = true;
        ConfigMgr.Instance.InitMessageConfig("""
            [
              { "key": "gallery_disabled", "message": "This button is disabled: its message shows as a toast." },
              { "key": "gallery_cooldown", "message": "Cooling down: it enables itself in 3 seconds." }
            ]
            """);
    }
}
