using Common.GameCore;
using WithdrawComponent;

namespace Withdraw.Tests;

public sealed class TablesTests : IDisposable
{
    private readonly WithdrawFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Card_without_a_display_group_column_is_in_group_1()
    {
        _f.WriteTable("CardCfg", """[{"id":4,"price":100,"moneyType":2,"need":90},{"id":5,"price":5,"moneyType":1,"need":5,"showType":3}]""");

        Assert.Equal(1, ConfigMgr.Instance.GetConfig<CardCfg>(4)!.showType);
        Assert.Equal(3, ConfigMgr.Instance.GetConfig<CardCfg>(5)!.showType);
    }

    [Theory]
    [InlineData("1,22,16", new[] { 1, 22, 16 })]
    [InlineData("7", new[] { 7 })]
    [InlineData(" 3 , 4", new[] { 3, 4 })]
    [InlineData("5,x,6", new[] { 5, 6 })]
    [InlineData("", new int[0])]
    public void Country_methods_are_the_numbers_of_the_method_column(string column, int[] expected)
    {
        _f.WriteTable("CurrencyCfg", $$"""[{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"{{column}}"}]""");

        Assert.Equal(expected, ConfigMgr.Instance.GetConfig<CurrencyCfg>(1)!.CountryMethods);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(3, 0, true)]
    [InlineData(1, 2, false)]
    public void A_stage_without_both_step_bounds_is_the_last(int min, int max, bool last)
    {
        var row = new OrderCfg { deliveryNumMin = min, deliveryNumMax = max };

        Assert.Equal(last, row.IsTheLast);
        if (last) Assert.Equal(0, row.GetDeliveryNum());
    }

    [Theory]
    [InlineData(4, 4, new[] { 4 })]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    public void A_step_is_drawn_from_the_lower_bound_up_to_one_below_the_upper(int min, int max, int[] possible)
    {
        var row = new OrderCfg { deliveryNumMin = min, deliveryNumMax = max };

        var drawn = Enumerable.Range(0, 300).Select(_ => row.GetDeliveryNum()).Distinct().Order().ToArray();

        Assert.Equal(possible, drawn);
    }

    [Fact]
    public void Need_in_local_money_uses_the_current_currency()
    {
        _f.WriteTable("CurrencyCfg", """
            [{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"1"},
             {"key":2,"country_code":"XX","currency_symbol":"X","from_dollar_ratio":2.5,"country_method":"1"}]
            """);
        var card = new CardCfg { id = 1, need = 40 };

        Assert.Equal(40d, card.TurlyNeed());
        WithdrawController.Instance.Init(2);
        Assert.Equal(100d, card.TurlyNeed());
    }
}
