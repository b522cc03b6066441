using Common.GameCore;
using WithdrawComponent;

namespace Withdraw.Tests;

public sealed class WithdrawControllerTests : IDisposable
{
    private readonly WithdrawFixture _f = new();

    public WithdrawControllerTests()
    {
        _f.WriteTable("CardCfg", """
            [{"id":1,"price":10,"moneyType":2,"need":10,"showType":2},
             {"id":2,"price":20,"moneyType":1,"need":20},
             {"id":3,"price":30,"moneyType":2,"need":30},
             {"id":4,"price":40,"moneyType":2,"need":40}]
            """);
        _f.WriteTable("CurrencyCfg", """
            [{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"1"},
             {"key":7,"country_code":"JP","currency_symbol":"¥","from_dollar_ratio":150,"country_method":"17,32"}]
            """);
    }

    public void Dispose() => _f.Dispose();

    private static WithdrawController C => WithdrawController.Instance;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Writing_a_balance_stores_it_and_raises_its_own_notice_every_time(int moneyType)
    {
        var raised = new List<int>();
        WithdrawController.UpdateCoinNotice += () => raised.Add(1);
        WithdrawController.UpdateGemNotice += () => raised.Add(2);
        WithdrawController.UpdateSpecMoney1Notice += () => raised.Add(3);
        WithdrawController.UpdateSpecMoney2Notice += () => raised.Add(4);
        WithdrawController.UpdateOther1Notice += () => raised.Add(5);
        WithdrawController.UpdateOther2Notice += () => raised.Add(6);
        Action<float> write = moneyType switch
        {
            1 => v => C.Coin = v,
            2 => v => C.Gem = v,
            3 => v => C.SpecMoney1 = v,
            4 => v => C.SpecMoney2 = v,
            5 => v => C.Other1 = v,
            _ => v => C.Other2 = v,
        };

        write(12.5f);
        write(12.5f);

        Assert.Equal(new[] { moneyType, moneyType }, raised);
        Assert.Equal(12.5f, C.GetMoney(moneyType));
        Assert.Equal(0f, C.GetMoney(moneyType == 1 ? 2 : 1));
    }

    [Fact]
    public void Init_sets_the_currency_and_only_a_given_display_list()
    {
        Assert.Equal((1, ""), (C.Currency, C.Campaign));
        Assert.Equal(new[] { 1 }, C.ShowTypeList);

        C.Init(7);
        Assert.Equal(7, C.Currency);
        Assert.Equal(new[] { 1 }, C.ShowTypeList);
        Assert.Equal("¥", C.GetCurrencyCfg()!.currency_symbol);

        C.Init(9, new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2 }, C.ShowTypeList);
        Assert.Null(C.GetCurrencyCfg());

        C.SetCampaign("PayPal_summer");
        Assert.Equal("PayPal_summer", C.Campaign);
    }

    [Fact]
    public void The_next_card_is_the_first_listed_one_of_that_money_without_a_task()
    {
        Assert.Equal(3, C.GetNextCfgByMoneyType(2)!.id);
        Assert.Equal(2, C.GetNextCfgByMoneyType(1)!.id);

        _f.GiveTask(3, 1, 0);
        Assert.Equal(4, C.GetNextCfgByMoneyType(2)!.id);

        C.Init(1, new[] { 1, 2 });
        Assert.Equal(1, C.GetNextCfgByMoneyType(2)!.id);

        _f.GiveTask(1, 2, 0);
        _f.GiveTask(4, 3, 0);
        Assert.Null(C.GetNextCfgByMoneyType(2));
        Assert.Null(C.GetNextCfgByMoneyType(5));
    }

    [Theory]
    [InlineData("paypal", 1)]
    [InlineData("truemoney", 10)]
    [InlineData("mobikwik", 30)]
    [InlineData("roblox", 34)]
    [InlineData("PayPal", -1)]
    [InlineData("venmo", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Payment_methods_are_numbered_by_their_lower_case_name(string? name, int number)
    {
        Assert.Equal(number, ConstMethodType.GetMethodType(name));
    }

    [Fact]
    public void Payment_method_numbers_run_from_1_to_34_without_gaps()
    {
        Assert.Equal(Enumerable.Range(1, 34), ConstMethodType.All.Values.Order());
    }

    [Fact]
    public void Views_open_through_the_installed_app_face()
    {
        var view = new CountingView();
        WithdrawComponent.AppFace.Instance.Open(view);
        Assert.Equal(1, view.Opened);

        var custom = new RecordingFace();
        WithdrawComponent.AppFace.AssembleAppFace(custom);
        WithdrawComponent.AppFace.Instance.Open(view);

        Assert.Same(custom, WithdrawComponent.AppFace.Self.iFace);
        Assert.Equal(1, view.Opened);
        Assert.Equal(new IView[] { view }, custom.Opened);
    }

    private sealed class RecordingFace : WithdrawComponent.IAppFace
    {
        public List<IView> Opened { get; } = new();
        public void Open(IView view) => Opened.Add(view);
    }

    /// <summary>A view that only counts how often it is opened.</summary>
    private sealed class CountingView : IView
    {
        public int Opened { get; private set; }
        public string Path => "Test/CountingView";
        public EViewType ViewType => EViewType.Dialog;
        public bool NeedUpdate => false;
        public bool ShowBanner => false;
        public int order => 0;
        public Engine.Core.Transform? root => null;
        public Type? BackFromView { get; set; }
        public Type? OpenFromView { get; set; }
        public void Init() { }
        public void OnShow() { }
        public void OnLanguage() { }
        public void UpdateData(int code) { }
        public void Update() { }
        public void OnBack() { }
        public void OnClose() { }
        public void OnDestroy() { }
        public void Open() => Opened++;
        public void Show() { }
        public void Hide() { }
        public void Close() { }
        public void Back() { }
        public void Destroy() { }
    }
}
