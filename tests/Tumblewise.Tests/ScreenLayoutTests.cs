using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tumblewise.ABTest;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>
/// What stays on screen together in a running level: the views that open while the cash item is
/// raised above them keep their parts clear of it, and the start hint's hand never covers the
/// in-game screen's information.
/// </summary>
[Collection("World")]
public sealed class ScreenLayoutTests
{
    private static GameWorld StartLevel()
    {
        var g = new GameWorld();
        GiftCardABTest.Instance.Reset0(true);
        g.StartLevel(12);
        g.Frames(2);
        return g;
    }

    private static Rect ScreenRectOf(Transform t) =>
        UIGeometry.GetScreenRect(t as RectTransform ?? throw new InvalidOperationException($"{t.GetPath()} is not a UI rectangle"));

    private static bool CoversScreen(Rect r) => r.X <= 1 && r.Y <= 1 && r.XMax >= Screen.Width - 1 && r.YMax >= Screen.Height - 1;

    /// <summary>
    /// The parts of an open view that carry something to see: its frame "Panel", or, when the frame is a
    /// full-screen backdrop, each part laid on it.
    /// </summary>
    private static IEnumerable<Transform> PartsOf(IView view)
    {
        var panel = view.root!.Find("Panel") ?? throw new InvalidOperationException($"{view.GetType().Name} has no Panel");
        if (!CoversScreen(ScreenRectOf(panel))) return [panel];
        return panel.Children.Where(c => c.GameObject.ActiveSelf);
    }

    public static TheoryData<string> ViewsUnderTheRaisedCash => new() { nameof(WinPanel), nameof(UIShop), nameof(UIWinLevel), nameof(UIChestWin), nameof(UIRateUs), nameof(UISetting) };

    private static IView OpenView(string name)
    {
        switch (name)
        {
            case nameof(UIWinLevel):
                UIWinLevel.Open(true);
                return UIMgr.GetView<UIWinLevel>();
            case nameof(WinPanel):
                GameManager.instance!.playingCent = 123f;
                break;
        }
        var view = UIMgr.GetView(typeof(UIWinLevel).Assembly.GetTypes().Single(t => t.Name == name));
        view.Open();
        return view;
    }

    [Theory]
    [MemberData(nameof(ViewsUnderTheRaisedCash))]
    public void A_view_opened_in_play_keeps_its_parts_clear_of_the_raised_cash_item(string viewName)
    {
        using var g = StartLevel();
        var game = UIMgr.GetView<UIGame>();
        game.SetCashHight(true);
        var cash = ScreenRectOf(game.cashItemCanvas!.Transform);

        IView? opened = null;
        UIMgr.ViewOpened += v => { if (v.GetType().Name == viewName) opened = v; };
        var view = OpenView(viewName);
        Assert.True(g.Until(() => opened is not null, 5), $"{viewName} did not finish opening");
        Assert.Same(view, opened);

        var parts = PartsOf(view).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var r = ScreenRectOf(part);
            Assert.False(r.Overlaps(cash), $"{part.GetPath()} at {r} lies under the raised cash item at {cash}");
        }
    }

    /// <summary>The in-game screen's parts that show the player something (counts, balance, task, buttons).</summary>
    private static readonly string[] HudParts =
    [
        "Panel/Top/HeadImg", "Panel/Top/LevelBadge", UIGame.CashItemPath,
        "Panel/WithdrawTask/TaskTargetBt", "Panel/WithdrawTask/Icon",
        "Panel/Shop", "Panel/WithdrawComponentBt", "Panel/ProzesBt",
        "Panel/BottomPanel/CurTarget", "Panel/BottomPanel/RestartBt", "Panel/BottomPanel/SettingBt",
    ];

    private static Rect ScreenRectOf(SpriteRenderer3D sprite, Camera camera)
    {
        var m = sprite.Transform.LocalToWorld;
        float hw = sprite.Size.X / 2f, hh = sprite.Size.Y / 2f;
        var corners = new[] { new Vector3(-hw, -hh, 0), new Vector3(-hw, hh, 0), new Vector3(hw, hh, 0), new Vector3(hw, -hh, 0) }
            .Select(c => camera.WorldToScreenPoint(Vector3.Transform(c, m)))
            .ToArray();
        float x0 = corners.Min(p => p.X), y0 = corners.Min(p => p.Y);
        return new Rect(x0, y0, corners.Max(p => p.X) - x0, corners.Max(p => p.Y) - y0);
    }

    [Fact]
    public void The_start_hint_hand_circles_the_maze_without_covering_the_in_game_screen()
    {
        using var g = StartLevel();
        var screen = UIMgr.GetView<UIGame>();
        var hud = HudParts.Select(p => (Path: p, Rect: ScreenRectOf(screen.root!.Find(p) ?? throw new InvalidOperationException("no " + p)))).ToList();
        Assert.True(screen.withdrawTask!.ActiveSelf, "the task bar shows with gift cards on");

        var hand = GameManager.instance!.Transform.Find("StartHint/Hand")!;
        var sprite = hand.GameObject.GetComponent<SpriteRenderer3D>()!;
        var swing = hand.GameObject.GetComponent<HintSwing>()!;
        var camera = Camera.Main!;

        // Over one whole turn (and a little), frame by frame as the player sees it.
        float start = Engine.Time.Time.UnscaledTime, turn = 1f / MathF.Abs(swing.turnsPerSecond);
        var seen = new List<Vector3>();
        while (Engine.Time.Time.UnscaledTime - start < turn * 1.05f)
        {
            g.Frames(1);
            Assert.True(hand.GameObject.ActiveInHierarchy, "the hint stays until the first touch");
            seen.Add(hand.LocalPosition);
            var r = ScreenRectOf(sprite, camera);
            foreach (var (path, rect) in hud)
                Assert.False(r.Overlaps(rect), $"the hand at {r} covers {path} at {rect}");
        }

        // It really went round the turning ring: as far left as right, as far up as down.
        float minX = seen.Min(p => p.X), maxX = seen.Max(p => p.X), minY = seen.Min(p => p.Y), maxY = seen.Max(p => p.Y);
        Assert.Equal(2 * swing.radius, maxX - minX, 1);
        Assert.Equal(2 * swing.radius, maxY - minY, 1);
        Assert.Equal(0f, (minY + maxY) / 2f, 1);
    }
}
