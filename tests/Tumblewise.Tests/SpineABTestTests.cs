using Engine.Diagnostics;
using Tumblewise.ABTest;

namespace Tumblewise.Tests;

public sealed class SpineABTestTests
{
    private const string TwoStyles = """
        [{"style":1,"ad_switch":"1","finish_after_show":2,"ad_click_area":3,"ad_split":600},
         {"style":2,"ad_switch":"1","finish_after_show":1,"ad_click_area":3,"ad_split":600}]
        """;

    private static (bool On, int From, int Area, int Split)? Entry(int style) =>
        FullAdABTest.Instance.GetFullAdABData(style) is { } d ? (d.bSwitch, d.finish_after_show, d.ad_click_area, d.ad_split) : null;

    [Fact]
    public void The_shipped_defaults_pace_every_style_and_open_the_prize_board_at_a_fifth_of_the_first_card()
    {
        using var f = new SpineFixture("657", "638", "ServerPrefixCfg");

        var ads = FullAdABTest.Instance;
        Assert.Equal([1, 2, 3, 4], ads.dic.Keys.Order());
        Assert.All(ads.dic.Values, d => Assert.True(d.bSwitch));
        // A lost level plays an advert on every third loss, or once ten minutes have passed.
        Assert.Equal((true, 1, 3, 600), Entry(2));
        Assert.Equal((true, 1, 1, 0), Entry(3));
        Assert.Equal("[]", ads.ABJson);

        var prize = PrizeUnlockABTest.Instance;
        Assert.Equal((true, 20, 1, 60, true), (prize.bSwitch, prize.Limit, prize.Option, prize.Duration, prize.PuzzlePrizesSwitch));
        Assert.False(f.Logged(LogLevel.Error, "skipped"));
        Assert.False(f.Logged(LogLevel.Error, "default element 0 unreadable"));
    }

    [Fact]
    public void Fetched_entries_replace_the_default_of_their_style_and_an_empty_answer_leaves_the_defaults()
    {
        using (var f = new SpineFixture("ServerPrefixCfg"))
        {
            f.WriteTable("657", TwoStyles);
            SpineFixture.Fetched(657, """[{"style":2,"ad_switch":"0","finish_after_show":9,"ad_click_area":4,"ad_split":60},{"style":7,"ad_switch":1,"finish_after_show":1,"ad_click_area":1,"ad_split":0}]""");

            Assert.Equal((true, 2, 3, 600), Entry(1));
            Assert.Equal((false, 9, 4, 60), Entry(2));
            Assert.Equal((true, 1, 1, 0), Entry(7));
            Assert.Null(Entry(3));
        }
        using (var f = new SpineFixture("ServerPrefixCfg"))
        {
            f.WriteTable("657", TwoStyles);
            SpineFixture.Fetched(657, "[]");

            Assert.Equal([1, 2], FullAdABTest.Instance.dic.Keys.Order());
            Assert.Equal((true, 2, 3, 600), Entry(1));
            Assert.Equal((true, 1, 3, 600), Entry(2));
        }
    }

    [Fact]
    public void A_default_list_with_one_style_twice_keeps_the_first()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("657", """[{"style":4,"ad_switch":"1","finish_after_show":3,"ad_click_area":2,"ad_split":300},{"style":4,"ad_switch":"0","finish_after_show":8,"ad_click_area":5,"ad_split":1}]""");

        Assert.Equal((true, 3, 2, 300), Entry(4));
    }

    [Theory]
    [InlineData("\"1\"", true)]
    [InlineData("1", true)]
    [InlineData("true", false)]
    [InlineData("\"0\"", false)]
    [InlineData("\"yes\"", false)]
    public void The_advert_switch_is_on_only_for_the_text_1(string value, bool on)
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("657", "[]");
        SpineFixture.Fetched(657, $$"""[{"style":2,"ad_switch":{{value}},"finish_after_show":"4","ad_click_area":3,"ad_split":600}]""");

        Assert.Equal(on, FullAdABTest.Instance.GetFullAdABData(2)!.bSwitch);
        // Numbers are read through their text too, so "4" is 4.
        Assert.Equal(4, FullAdABTest.Instance.GetFullAdABData(2)!.finish_after_show);
    }

    [Fact]
    public void An_element_that_does_not_read_is_logged_with_its_index_and_the_next_is_still_read()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("657", """[{"style":1,"ad_switch":"1","finish_after_show":2,"ad_click_area":3},5,{"style":"two","ad_switch":"1","finish_after_show":2,"ad_click_area":3,"ad_split":0},{"style":3,"ad_switch":"1","finish_after_show":1,"ad_click_area":1,"ad_split":0}]""");
        SpineFixture.Fetched(657, "{not json");

        Assert.Equal([3], FullAdABTest.Instance.dic.Keys);
        Assert.True(f.Logged(LogLevel.Error, "FullAdABTest: default element 0 skipped"));
        Assert.True(f.Logged(LogLevel.Error, "FullAdABTest: default element 1 skipped"));
        Assert.True(f.Logged(LogLevel.Error, "FullAdABTest: default element 2 skipped"));
        Assert.True(f.Logged(LogLevel.Error, "FullAdABTest: fetched data unreadable"));
    }

    [Fact]
    public void Without_a_default_resource_the_advert_test_is_empty_but_still_takes_the_fetched_styles()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        SpineFixture.Fetched(657, """[{"style":2,"ad_switch":"1","finish_after_show":1,"ad_click_area":3,"ad_split":600}]""");

        Assert.Equal([2], FullAdABTest.Instance.dic.Keys);
        Assert.True(f.Logged(LogLevel.Error, "no default Data/657"));
    }

    [Theory]
    [InlineData(null, "[]")]
    [InlineData("[]", "[]")]
    [InlineData("{\"subscribe_switch\":\"1\"}", "[]")]
    [InlineData("[{\"subscribe_switch\":\"1\",\"subscribe_style\":\"many\",\"bubble_logic\":1,\"bubble_cd\":60}]", "[5]")]
    public void A_missing_or_broken_prize_default_falls_back_to_fixed_values_and_a_broken_fetch_keeps_them(string? defaults, string fetched)
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        if (defaults is not null) f.WriteTable("638", defaults);
        SpineFixture.Fetched(638, fetched);

        var prize = PrizeUnlockABTest.Instance;

        Assert.Equal((true, 20, 1, 60, true), (prize.bSwitch, prize.Limit, prize.Option, prize.Duration, prize.PuzzlePrizesSwitch));
        Assert.True(f.Logged(LogLevel.Error, "PrizeUnlockABTest: default element 0 unreadable"));
        Assert.True(f.Logged(LogLevel.Error, "PrizeUnlockABTest: fetched element 0 unreadable"));
    }

    [Fact]
    public void A_fetched_prize_switch_overrides_the_default_but_never_takes_back_the_board()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("638", """[{"subscribe_switch":"1","subscribe_style":20,"bubble_logic":1,"bubble_cd":60}]""");
        SpineFixture.Fetched(638, """[{"subscribe_switch":"0","subscribe_style":"50","bubble_logic":2,"bubble_cd":90},{"subscribe_switch":"1"}]""");

        var prize = PrizeUnlockABTest.Instance;

        Assert.Equal((false, 50, 2, 90), (prize.bSwitch, prize.Limit, prize.Option, prize.Duration));
        // The default had the board allowed; the fetched "0" hides the button but leaves that as it was.
        Assert.True(prize.PuzzlePrizesSwitch);
    }

    [Fact]
    public void With_both_switches_off_the_board_may_open_only_once_it_was_stored_open()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("638", """[{"subscribe_switch":"0","subscribe_style":20,"bubble_logic":1,"bubble_cd":60}]""");
        f.WriteTable("CardCfg", """[{"id":1,"price":100,"moneyType":2,"need":100}]""");
        GiftCardABTest.Instance.Reset0(true);
        GamePrefs.Instance.CashCount = 500f;

        Assert.False(PrizeUnlockABTest.Instance.PuzzlePrizesSwitch);
        Assert.False(PrizeUnlockABTest.Instance.IsPuzzlePrizesOpen());

        GamePrefs.Instance.PuzzlePrizesOpen = true;
        PrizeUnlockABTest.Instance.Reset();
        Assert.True(PrizeUnlockABTest.Instance.PuzzlePrizesSwitch);
    }

    [Theory]
    [InlineData(19.99f, false)]
    [InlineData(20f, true)]
    public void The_board_opens_at_the_limit_share_of_the_first_card_and_stays_open_while_withdrawal_is_on(float cash, bool opens)
    {
        using var f = new SpineFixture("638", "ServerPrefixCfg");
        f.WriteTable("CardCfg", """[{"id":5,"price":100,"moneyType":2,"need":100},{"id":1,"price":10,"moneyType":2,"need":10}]""");
        var prize = PrizeUnlockABTest.Instance;
        GamePrefs.Instance.CashCount = cash;

        Assert.Equal(100f, prize.MinWithdrawCash());
        // The withdrawal switch starts off: nothing opens and nothing is stored.
        Assert.False(prize.IsPuzzlePrizesOpen());
        Assert.False(prize.PuzzlePrizesOpen);

        GiftCardABTest.Instance.Reset0(true);
        Assert.Equal(opens, prize.IsPuzzlePrizesOpen());
        Assert.Equal(opens, prize.PuzzlePrizesOpen);

        // Once stored open, a smaller balance keeps it open, but only with the withdrawal switch on.
        GamePrefs.Instance.CashCount = 0f;
        Assert.Equal(opens, prize.IsPuzzlePrizesOpen());
        GiftCardABTest.Instance.Reset0(false);
        Assert.False(prize.IsPuzzlePrizesOpen());
        Assert.Equal(opens, prize.PuzzlePrizesOpen);
    }

    [Fact]
    public void Without_gift_cards_the_minimum_is_0_and_the_gift_card_switch_starts_off_until_reset()
    {
        using var f = new SpineFixture("ServerPrefixCfg");
        f.WriteTable("CardCfg", "[]");

        Assert.Equal(0f, PrizeUnlockABTest.Instance.MinWithdrawCash());
        Assert.False(GiftCardABTest.Instance.bSwitch);
        Assert.Equal(728, GiftCardABTest.Instance.ID);

        GiftCardABTest.Instance.Reset0(true);
        GiftCardABTest.Instance.Reset();
        Assert.True(GiftCardABTest.Instance.bSwitch);
        Assert.True(f.Logged(LogLevel.Info, "withdrawal switch on"));
    }
}
