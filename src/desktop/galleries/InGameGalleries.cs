using System.Collections;
using Common.GameCore;
using Engine.Core;
using Engine.Routines;
using Tumblewise.ABTest;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Desktop;

/// <summary>
/// "game": the in-game screen of level 7 with a balance, the withdrawal switch on and the task
/// bubble open; "fly": the same screen with a swarm of cash flying into the cash item every 3 s;
/// "fail": the level lost at once, its fail cue over the maze until the level reloads.
/// "paused": the screen the game shows over a paused level.
/// </summary>
public sealed class InGameGalleries : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("game", () => new ViewGalleryApp(Seed, _ => UIMgr.GetView<UIGame>().WClick())),
        new("fly", () => new ViewGalleryApp(Seed, _ => Swarms())),
        new("fail", () => new ViewGalleryApp(Seed, _ => GameManager.instance?.LevelFailed())),
        new("paused", () => new ViewGalleryApp(Seed, _ => UIMgr.GetView<UIPaused>().Open())),
    ];

    private static void Seed(World world, CommandLine options)
    {
        var prefs = GamePrefs.Instance;
        prefs.CurLevel = 7;
        prefs.CashCount = 12.35f;
        WithdrawPrefs.Instance.TaskProgress = 6;
        GiftCardABTest.Instance.Reset0(true);
    }

    private static void Swarms()
    {
        var game = UIMgr.GetView<UIGame>();
        var owner = new GameObject("FlyGallery").AddComponent<SwarmLoop>();
        GameObject.DontDestroyOnLoad(owner.GameObject);
        owner.StartCoroutine(Loop(game));
    }

    private static IEnumerator Loop(UIGame game)
    {
        while (true)
        {
            if (game.root is RectTransform root)
                UIMgr.GetView<FlyToastView>().Open(FlyToastView.PositionOf(root), game.GetCashItemPos(), FlyIconType.Cash, 15);
            yield return new WaitForSeconds(FlyToastView.CloseSeconds + 0.2f);
        }
    }

    private sealed class SwarmLoop : Behaviour { }
}
