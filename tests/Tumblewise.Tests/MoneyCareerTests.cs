using System.Globalization;
using System.Text.RegularExpressions;
using Common.GameCore;
using Engine.UI;
using Tumblewise.ABTest;
using Tumblewise.Bot;
using Tumblewise.Platform;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>
/// Money over a career played by the bot through the real flow (levels won by their balls, every
/// dialog clicked): each change of the balance is an amount a view showed at that moment, the
/// balance is the sum of those shown amounts to the cent, the rank panel shows what the level paid
/// and the lifetime cents are whole and the sum of what the rank panel showed.
/// </summary>
[Collection("World")]
public sealed partial class MoneyCareerTests
{
    private const int Wins = 50;

    [GeneratedRegex(@"^(?<plus>\+)?\$(?<amount>\d+(\.\d{1,2})?)$")]
    private static partial Regex MoneyText();

    /// <summary>The single amounts ("+$1.5", "$12") on screen now, in cents, with whether they read as a credit.</summary>
    private static List<(long Cents, bool Credit, string Text)> AmountsOnScreen()
    {
        var found = new List<(long, bool, string)>();
        foreach (var view in UIMgr.Instance.AllViewDict.Values.OfType<BaseView>())
        {
            if (view.root is not { GameObject.ActiveInHierarchy: true } root) continue;
            foreach (var t in root.DescendantsAndSelf())
            {
                if (!t.GameObject.ActiveInHierarchy || t.GameObject.GetComponent<Text>() is not { } label) continue;
                var m = MoneyText().Match(label.Value ?? "");
                if (!m.Success) continue;
                long cents = (long)Math.Round(decimal.Parse(m.Groups["amount"].Value, CultureInfo.InvariantCulture) * 100m);
                found.Add((cents, m.Groups["plus"].Success, label.Value!));
            }
        }
        return found;
    }

    private static long Cents(float dollars) => (long)Math.Round(dollars * 100d);

    [Fact]
    public void Over_a_50_win_career_the_balance_is_the_sum_of_the_shown_credits_and_spends_and_the_rank_panel_shows_what_was_paid()
    {
        BotCounters.Reset();
        using var g = new GameWorld(seed: 3);
        new ScriptedHost { World = g.World, AutoVideoAnswer = 1, AutoAdAnswer = 1 }.Install();
        // Every level is a short drop into the bottle: the career is about what the wins pay.
        var maze = new GameTestMaze(start: 1, target: 1).Shaft(0.6f, 1.2f, -3f);
        foreach (var name in GameManager.LevelNames) Engine.Templates.TemplateLibrary.Register("MazePrefab/" + name, maze.Prefab);
        // Payout cards on: the career claims one when the cash reaches it.
        GiftCardABTest.Instance.Reset0(true);
        g.StartLevel(1);

        var prefs = GamePrefs.Instance;
        var lifetime = Module.PlainPrefsMgr.Instance;
        long shownSum = Cents(prefs.CashCount), credits = 0, spends = 0, levelCredits = 0, rankShown = 0;
        int changes = 0;
        var problems = new List<string>();
        using var watch = prefs.Cash.Bind(balance =>
        {
            changes++;
            long delta = Cents(balance) - shownSum;
            var shown = AmountsOnScreen();
            bool matched = shown.Any(a => a.Credit == delta > 0 && a.Cents == Math.Abs(delta));
            if (!matched)
                problems.Add($"level {prefs.CurLevel}: the balance moved by {delta} cents, on screen: {string.Join(" ", shown.Select(a => a.Text))}");
            shownSum += delta;
            if (delta > 0) { credits += delta; levelCredits += delta; }
            else spends -= delta;
        });

        // The rank panel: its first amount is what the level paid; that and a spin's amount are what
        // the lifetime cents gain while it is open.
        bool rankOpen = false, spinning = false;
        long lifetimeAtOpen = 0, rankAdds = 0;
        bool Step()
        {
            var rank = UIMgr.GetView<WinPanel>();
            bool open = UIMgr.GetState<WinPanel>() == EViewState.Open;
            if (open && !rankOpen)
            {
                string expected = "+" + Money.Text(levelCredits / 100d);
                if (rank.rankGetLb!.Value != expected) problems.Add($"level {prefs.CurLevel}: the rank panel shows {rank.rankGetLb.Value}, the level paid {expected}");
                lifetimeAtOpen = (long)lifetime.AllCentHaveGot;
                rankAdds = levelCredits;
                levelCredits = 0;
            }
            if (open && spinning && !rank.isBusying)
            {
                var m = MoneyText().Match(rank.rankGetLb!.Value);
                rankAdds += m.Success ? (long)Math.Round(decimal.Parse(m.Groups["amount"].Value, CultureInfo.InvariantCulture) * 100m) : -1;
            }
            if (!open && rankOpen)
            {
                long grown = (long)lifetime.AllCentHaveGot - lifetimeAtOpen;
                if (grown != rankAdds) problems.Add($"level {prefs.CurLevel - 1}: the rank panel showed {rankAdds} cents in all, the lifetime cents grew by {grown}");
                rankShown += rankAdds;
            }
            spinning = open && rank.isBusying;
            rankOpen = open;
            return prefs.CurLevel > Wins && !open;
        }

        AutoplayBot.Attach(g.World, watchesVideos: true);
        bool done = g.Until(Step, seconds: Wins * 60f);
        Assert.True(done, $"'{Wins} wins' timed out: level {prefs.CurLevel}");
        Assert.True(g.Until(() => UIMgr.GetView<UIGame>().cashCounter is { } c && c.Shown == c.Target, 10), "the cash item settles");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(changes >= Wins, $"{changes} changes of the balance over {Wins} wins");
        Assert.True(BotCounters.Get("chests") > 0 && BotCounters.Get("skins") > 0, "the career opened chests and bought skins");
        Assert.True(spends > 0, "the career spent some of its cash");
        Assert.True(BotCounters.Get("cards_claimed") > 0, "the career claimed a payout card");
        // The balance is the shown credits less the shown spends, to the cent, and it is whole cents.
        Assert.Equal(credits - spends, Cents(prefs.CashCount));
        Assert.Equal(prefs.CashCount, Money.FromCents(credits - spends));
        Assert.Equal("$" + Money.Amount((credits - spends) / 100d), UIMgr.GetView<UIGame>().cashText!.Value);
        // Lifetime cents: whole, and what the rank panels showed.
        Assert.Equal(MathF.Round(lifetime.AllCentHaveGot), lifetime.AllCentHaveGot);
        Assert.Equal(rankShown, (long)lifetime.AllCentHaveGot);
    }
}
