using System.Text.RegularExpressions;
using Common.GameCore;
using Engine.Diagnostics;
using WithdrawComponent;

namespace Withdraw.Tests;

/// <summary>The shipped withdrawal tables, read through the game's reader, hold the properties the component relies on.</summary>
public sealed class ContentTablesTests : IDisposable
{
    private readonly WithdrawFixture _f = new();

    public ContentTablesTests()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "content", "tables"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var name in new[] { "CardCfg", "TaskCfg", "OrderCfg", "CurrencyCfg" })
            _f.WriteTable(name, File.ReadAllText(Path.Combine(dir.FullName, "content", "tables", name + ".json")));
    }

    public void Dispose() => _f.Dispose();

    private void AssertNoErrors() =>
        Assert.DoesNotContain(_f.LogLines.Lines, l => l.Level >= LogLevel.Error);

    [Fact]
    public void Cards_are_in_rising_need_and_listed_by_default()
    {
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();

        Assert.NotEmpty(cards);
        Assert.Equal(cards.Select(c => c.need).Order(), cards.Select(c => c.need));
        Assert.All(cards, c =>
        {
            Assert.InRange(c.moneyType, 1, 6);
            Assert.True(c.price > 0 && c.need > 0);
            Assert.Equal(1, c.showType);
        });
        Assert.Equal(cards[0].id, WithdrawController.Instance.GetNextCfgByMoneyType(2)!.id);
        AssertNoErrors();
    }

    [Fact]
    public void There_is_a_free_task_for_every_card_even_when_all_are_claimed()
    {
        var tasks = ConfigMgr.Instance.GetAllConfig<TaskCfg>();
        int cards = ConfigMgr.Instance.GetAllConfig<CardCfg>().Length;

        Assert.True(tasks.Length >= cards);
        Assert.All(tasks, t => Assert.True(t.id > 0 && t.need > 0 && t.timeLimit > 0));
        Assert.Equal(tasks.Length, tasks.Select(t => t.id).Distinct().Count());
        Assert.Equal(tasks.Select(t => t.need).Order(), tasks.Select(t => t.need));
        AssertNoErrors();
    }

    [Fact]
    public void The_line_descends_in_stages_that_end_in_a_last_row_and_never_go_below_0()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<OrderCfg>();

        Assert.True(rows[^1].IsTheLast && rows[^1].stage <= 0);
        Assert.True(rows[0].stage <= WithdrawPrefs.StartPositionMin);
        Assert.Equal(rows.Select(r => r.stage).OrderDescending(), rows.Select(r => r.stage));
        Assert.Equal(rows.Length, rows.Select(r => r.stage).Distinct().Count());
        foreach (var r in rows[..^1])
        {
            Assert.False(r.IsTheLast);
            Assert.True(r.time > 0 && r.deliveryNumMin >= 1 && r.deliveryNumMin < r.deliveryNumMax, $"row {r.id}");
            // The largest step from the lowest position of the stage stays at or above 0.
            Assert.True(r.stage - (r.deliveryNumMax - 1) >= 0, $"row {r.id}");
        }
        AssertNoErrors();
    }

    [Fact]
    public void Currencies_cover_at_least_30_countries_with_known_payment_methods()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<CurrencyCfg>();
        var methods = ConstMethodType.All.Values.ToHashSet();

        Assert.True(rows.Length >= 30, $"{rows.Length} countries");
        var dollar = ConfigMgr.Instance.GetConfig<CurrencyCfg>(1)!;
        Assert.Equal(("US", "$", 1d), (dollar.country_code, dollar.currency_symbol, dollar.from_dollar_ratio));
        Assert.Equal(rows.Length, rows.Select(r => r.country_code).Distinct().Count());
        Assert.All(rows, r =>
        {
            Assert.Matches(new Regex("^[A-Z]{2}$"), r.country_code);
            Assert.False(string.IsNullOrWhiteSpace(r.currency_symbol));
            Assert.True(r.from_dollar_ratio > 0);
            Assert.InRange(r.CountryMethods.Length, 1, 8);
            Assert.All(r.CountryMethods, m => Assert.Contains(m, methods));
            Assert.Equal(r.CountryMethods.Length, r.CountryMethods.Distinct().Count());
        });
        AssertNoErrors();
    }
}
