using Common.GameCore;
using Engine.Core;
using Engine.Hosting;
using PrizeGame;
using Tumblewise.Face;
using Tumblewise.Platform;

namespace Tumblewise.Tests;

/// <summary>A running level for the puzzle-prize tests: rewarded videos answered as set, clicks through the input path, named waits.</summary>
internal sealed class PrizePlay : IDisposable
{
    public PrizePlay(string? dataDir = null, Action? beforeLevel = null)
    {
        Game = new GameWorld(dataDir: dataDir);
        // The level-end views ask the host for videos and adverts; a host that never answers would hold the game.
        Host = new ScriptedHost { World = Game.World, AutoVideoAnswer = 1, AutoAdAnswer = 1 }.Install();
        // The start-up scenes are skipped: the game's app face goes in as the splash puts it in.
        AppFaceMgr.Assemble();
        beforeLevel?.Invoke();
        Game.StartLevel(3);
        Game.Frames(3);
        // The app controller installs its own video path at start; the test answers in its place.
        AppFaceMgr.RewardedVideo = (answer, tab) =>
        {
            VideoTabs.Add(tab);
            answer(VideosWatched, VideosWatched ? 1 : 0);
        };
    }

    public GameWorld Game { get; }
    public ScriptedHost Host { get; }
    public bool VideosWatched { get; set; } = true;
    public List<string> VideoTabs { get; } = new();
    public static PrizesModel Model => PrizesModel.Instance;

    /// <summary>Clicks the object itself through the real input path.</summary>
    public void Click(GameObject? go, string what)
    {
        Assert.True(go is not null && go.ActiveInHierarchy, $"{what} is not shown");
        Game.Driver.ClickAt(InputDriver.ScreenPositionOf(go!));
        Game.Frames(2);
    }

    public void WaitFor(string what, Func<bool> condition, float seconds = 60f) =>
        Assert.True(Game.Until(condition, seconds), $"'{what}' timed out after {seconds} game s");

    /// <summary>Waits until a dialog has popped in fully, so a click lands on its full-size buttons.</summary>
    public void Settle(Dialog dialog) =>
        WaitFor(dialog.GetType().Name + " popped in", () => dialog.m_Frame is { } f && f.Transform.LocalScale.X > 0.999f, 5);

    public static void SetBag(int goods, double amount)
    {
        Model.bagGoodsInfos.RemoveAll(e => e.GoodsId == goods);
        Model.AddGoods2BagList(goods, amount, debug: true);
    }

    public static bool IsOpen<T>() where T : class, IView => UIMgr.GetState<T>() == EViewState.Open;

    public void Dispose() => Game.Dispose();
}
