using Common.GameCore;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>Dollars written in the player's currency.</summary>
public sealed class ShellMoneyTests
{
    [Theory]
    [InlineData(1.25, "R2.5", 2.5)]
    [InlineData(3, "R6", 6)]
    [InlineData(1.234, "R2.47", 2.468)]
    [InlineData(0, "R0", 0)]
    [InlineData(0.001, "R0", 0.002)]
    public void Amounts_are_converted_and_written_with_at_most_two_decimals(double dollars, string text, double converted)
    {
        using var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
        var row = ConfigMgr.Instance.GetAllConfig<CurrencyCfg>()[^1];
        row.from_dollar_ratio = 2;
        row.currency_symbol = "R";
        WithdrawController.Instance.Init(row.key);

        Assert.Equal(text, GameMgr.GetCurrencyValue(dollars));
        Assert.Equal(converted, GameMgr.GetCurrencyValue_Float(dollars), 9);
        Assert.Equal(converted, GameMgr.TurlyNeed(dollars), 9);
    }

    [Fact]
    public void Without_a_currency_row_amounts_stay_in_dollars()
    {
        using var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
        WithdrawController.Instance.Init(99999);
        Assert.Equal("$1.5", GameMgr.GetCurrencyValue(1.5));
    }
}
