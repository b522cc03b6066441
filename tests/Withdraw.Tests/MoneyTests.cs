using Common.GameCore;
using WithdrawComponent;

namespace Withdraw.Tests;

/// <summary>Money in whole cents and in the player's currency, and the component's balance following the game's.</summary>
[Collection("Withdraw")]
public sealed class MoneyTests : IDisposable
{
    private readonly WithdrawFixture _f = new();

    public MoneyTests() => _f.WriteTable("CurrencyCfg", """
        [{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"1"},
         {"key":7,"country_code":"JP","currency_symbol":"¥","from_dollar_ratio":150,"country_method":"17"},
         {"key":8,"country_code":"ZA","currency_symbol":"R","from_dollar_ratio":2,"country_method":"1"}]
        """);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(5.42f, 542)]     // 5.42 in single precision is a hair above: still 542
    [InlineData(1.75f, 175)]
    [InlineData(5.635f, 564)]    // half a cent rounds up
    [InlineData(0.004f, 0)]
    [InlineData(-2.5f, -250)]
    [InlineData(12202.8f, 1220280)]
    public void Amounts_round_to_whole_cents_once(float dollars, long cents)
    {
        Assert.Equal(cents, Money.Cents(dollars));
        Assert.Equal(cents, Money.Cents(Money.Whole(dollars)));
    }

    [Fact]
    public void A_balance_built_from_whole_cents_never_drifts_off_the_cent()
    {
        float balance = 0f;
        long cents = 0;
        var rng = new Random(5);
        for (int i = 0; i < 5000; i++)
        {
            float credit = Money.Whole(rng.NextDouble() * 9.99);
            balance = Money.Add(balance, credit);
            cents += Money.Cents(credit);
            if (i % 7 == 0)
            {
                balance = Money.Add(balance, -1);
                cents -= 100;
            }
        }
        Assert.Equal(cents, Money.Cents(balance));
        Assert.Equal(Money.FromCents(cents), balance);
        // The sums of the fault report, as the player read them.
        Assert.Equal("$8.33", Money.Text(Money.Add(2.69f, 5.64f)));
    }

    [Theory]
    [InlineData(1, 5.42, "$5.42")]
    [InlineData(1, 3, "$3")]
    [InlineData(1, 1.5, "$1.5")]
    [InlineData(8, 1.25, "R2.5")]
    [InlineData(8, 1.234, "R2.47")]
    [InlineData(7, 0.5, "¥75")]
    [InlineData(99, 1.5, "$1.5")]   // no such currency row: dollars, written with "$"
    public void Money_is_written_with_the_currency_symbol_and_at_most_two_decimals(int currency, double dollars, string text)
    {
        WithdrawController.Instance.Init(currency);
        Assert.Equal(text, Money.Text(dollars));
    }

    [Fact]
    public void Gem_follows_the_bound_balance_from_its_current_value_on_and_a_new_binding_replaces_the_old()
    {
        var c = WithdrawController.Instance;
        int told = 0;
        WithdrawController.UpdateGemNotice += () => told++;
        var first = new Bindable<float>(3.5f);
        c.BindGem(first);
        Assert.Equal(3.5f, c.Gem);

        first.Value = 8.25f;
        Assert.Equal(8.25f, c.Gem);
        Assert.Equal(2, told);

        var second = new Bindable<float>(1f);
        c.BindGem(second);
        first.Value = 99f;
        Assert.Equal(1f, c.Gem);
        Assert.Equal(0, first.ListenerCount);
    }
}
