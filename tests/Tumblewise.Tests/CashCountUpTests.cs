using Common.GameCore;
using Tumblewise.Platform;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The in-game cash item counts a payment up as its bills land, not before.</summary>
[Collection("World")]
public sealed class CashCountUpTests
{
    private static UIWinLevel Win => UIMgr.GetView<UIWinLevel>();
    private static UIGame Hud => UIMgr.GetView<UIGame>();
    private static FlyToastView Fly => UIMgr.GetView<FlyToastView>();

    /// <summary>Wins level 3 with <paramref name="cash"/> in hand and takes the plain amount; answers what it paid.</summary>
    private static float WinAndDecline(GameWorld g, float cash)
    {
        new ScriptedHost { World = g.World, AutoVideoAnswer = 1, AutoAdAnswer = 1 }.Install();
        GamePrefs.Instance.UIRateIsOk = true;
        GamePrefs.Instance.WinRewardGetCount = 5;
        g.StartLevel(3);
        GamePrefs.Instance.CashCount = cash;
        g.Frames(2);
        g.Level.LevelCompleted();
        Assert.True(g.Until(() => Win.root is { GameObject.ActiveInHierarchy: true } && Win.m_Frame is { } f && f.Transform.LocalScale.X == 1f, 10), "'win dialog open' timed out");
        float reward = Win.reward;
        g.Driver.Click(Win.root!.Find("Panel/NoBt")!.GameObject.Transform.GetPath());
        Assert.True(g.Until(() => GamePrefs.Instance.CashCount != cash, 5), "'payment' timed out");
        return reward;
    }

    [Fact]
    public void A_payment_shows_on_the_cash_item_as_its_bills_land_step_by_step_up_to_the_balance()
    {
        using var g = new GameWorld();
        float reward = WinAndDecline(g, 2.69f);
        float paid = GamePrefs.Instance.CashCount;
        Assert.Equal(Money.Add(2.69f, reward), paid);
        Assert.Equal("$2.69", Hud.cashText!.Value);
        Assert.True(CashCounter.BillsInFlight > 0, "bills are on their way");

        var seen = new List<float> { Hud.cashCounter!.Shown };
        Assert.True(g.Until(() =>
        {
            if (Hud.cashCounter.Shown != seen[^1]) seen.Add(Hud.cashCounter.Shown);
            return CashCounter.BillsInFlight == 0;
        }, 5), "'every bill landed' timed out");
        g.Frames(1);

        Assert.Equal(paid, Hud.cashCounter.Shown);
        Assert.Equal(Money.Text(paid), Hud.cashText.Value);
        Assert.True(seen.Count >= 4, $"counted up in steps: {string.Join(", ", seen)}");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"only up: {string.Join(", ", seen)}");
        Assert.All(seen, v => Assert.Equal(v, Money.Whole(v)));
    }

    [Fact]
    public void Bills_that_never_land_still_leave_the_whole_balance_shown_and_a_spend_shows_at_once()
    {
        using var g = new GameWorld();
        WinAndDecline(g, 10f);
        float paid = GamePrefs.Instance.CashCount;
        Assert.Equal("$10", Hud.cashText!.Value);
        Fly.Close();
        g.Frames(2);
        Assert.Equal(Money.Text(paid), Hud.cashText.Value);

        GamePrefs.Instance.CashCount = Money.Add(paid, -5);
        Assert.Equal(Money.Text(Money.Add(paid, -5)), Hud.cashText.Value);
    }
}
