using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Tumblewise;

/// <summary>
/// Stand-in for the app controller: the persistent object of "Game" that reloads the scene (at
/// once, or releasing a load prepared in the background). Advert pacing is not here yet: an
/// advert request is logged and answered with nothing.
/// </summary>
public sealed class GameMgr : Behaviour
{
    public const string SceneName = "Game";

    public static GameMgr? instance;

    /// <summary>The pre-loaded "Game" scene, or null.</summary>
    public SceneLoadOperation? m_Operation;

    protected override void Awake()
    {
        if (instance is { } live && IsAlive(live) && !ReferenceEquals(live, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Loads "Game" in the background, held until <see cref="LoadGame"/> releases it.</summary>
    public void LoadGameAsync()
    {
        m_Operation = World.Current.Scenes.LoadSceneAsync(SceneName);
        m_Operation.AllowSceneActivation = false;
    }

    /// <summary>Starts "Game" again: the pre-loaded one when there is one, else a plain load.</summary>
    public void LoadGame()
    {
        if (m_Operation is { } op)
        {
            op.AllowSceneActivation = true;
            m_Operation = null;
        }
        else
        {
            World.Current.Scenes.LoadScene(SceneName);
        }
        if (UIMgr.InstanceOrNull is not null && UIMgr.GetState<UIGame>() == EViewState.Open) UIMgr.GetView<UIGame>().ChangeLevel();
    }

    /// <summary>Asks for a full-screen advert at a pause point; no advert is due in this build, so no callback.</summary>
    public void PlayFullAd(string tab, int style, Action<bool>? callback)
    {
        Log.Info("Ads", $"full-screen advert asked at '{tab}' (style {style}); none is due");
    }
}
