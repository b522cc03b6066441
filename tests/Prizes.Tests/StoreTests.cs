using Common.GameCore;
using PrizeGame;

namespace Prizes.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly PrizesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static PrizesModel Model => PrizesFixture.Model;
    private static PuzzlePrizesPrefs Prefs => PrizesFixture.Prefs;

    private static PuzzleInfo Piece(int goodsId, double num, bool gained = false) =>
        new() { GoodsId = goodsId, GoodsNum = num, GoodsType = goodsId == 2001 ? 2 : 1, IsGained = gained };

    [Fact]
    public void Records_live_in_the_encrypted_store_under_the_prefixed_keys_as_json_in_member_order()
    {
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 1001, GoodsNum = 2.5, GoodsType = 1, IsGained = false, Progress = 25, GetMaxNum = 3 });
        Model.FirstLuckyBubble.AddRange(new[] { 1002, 2001 });

        Model.SaveBagInfos2Prefs();
        Model.SaveBubble2Prefs();
        Prefs.LastRefreshTime = 1234;

        Assert.Equal("""[{"GoodsId":1001,"GoodsNum":2.5,"GoodsType":1,"IsGained":false,"Progress":25,"GetMaxNum":3}]""",
            CommonPrefsMgr.Instance.GetString("_PuzzlePrizes_bag_goods_info_", ""));
        Assert.Equal("[1002,2001]", CommonPrefsMgr.Instance.GetString("_PuzzlePrizes_lucky_bubble_info_", ""));
        Assert.Equal(1234, CommonPrefsMgr.Instance.GetInt("_PuzzlePrizes_spin_last_refresh_time", 0));
        Assert.Equal("_PuzzlePrizes_spin_goods_info_", Prefs.GetKey("_spin_goods_info_"));
    }

    [Fact]
    public void The_whole_state_survives_a_restart()
    {
        Model.InitPrizesModel(null);
        Model.AddGoods2BagList(1001, 2);
        Model.bubbleInfos[3].IsGained = true;
        Model.AddLuckyBubble(1002);
        Prefs.LastRefreshTime = 1800;
        var bubbles = PuzzleJson.WriteInfos(Model.bubbleInfos);
        var spins = PuzzleJson.WriteInfos(Model.spinInfos);
        var goodsIds = Model.bubbleGoodsIds.ToArray();
        Model.ExitPrizesModel();

        _f.Restart();
        Model.InitPrizesModel(null);

        var bag = Assert.Single(Model.bagGoodsInfos);
        Assert.Equal((1001, 2.0, 2.0, 20), (bag.GoodsId, bag.GoodsNum, bag.GetMaxNum, bag.Progress));
        Assert.Equal(bubbles, PuzzleJson.WriteInfos(Model.bubbleInfos));
        Assert.True(Model.bubbleInfos[3].IsGained);
        Assert.Equal(goodsIds, Model.bubbleGoodsIds);
        Assert.Equal(spins, PuzzleJson.WriteInfos(Model.spinInfos));
        Assert.False(Model.IsFirstLuckyBubble(1002));
        Assert.True(Model.IsFirstLuckyBubble(1001));
        Assert.Equal(1800, Prefs.LastRefreshTime);
    }

    [Fact]
    public void Loading_without_records_draws_six_bubbles_and_six_spins_and_writes_them_only_at_the_next_save()
    {
        Model.ReadPuzzlePrizesModel();

        Assert.Equal(PrizesModel.PrizesNumber, Model.bubbleInfos.Count);
        Assert.Equal(PrizesModel.PrizesNumber, Model.spinInfos.Count);
        Assert.Equal(Model.bubbleInfos.Select(p => p.GoodsId), Model.bubbleGoodsIds);
        // Three rows in the fixture: the other three pieces of each batch are lucky pieces.
        Assert.Equal(new[] { 1001, 1002, 2001 }, Model.bubbleInfos.Take(3).Select(p => p.GoodsId).Order());
        Assert.Equal(new[] { 2001, 2001, 2001 }, Model.bubbleInfos.Skip(3).Select(p => p.GoodsId));
        Assert.Null(PrizesFixture.StoredRecord("_bubble_goods_info_"));
        Assert.Null(PrizesFixture.StoredRecord("_spin_goods_info_"));
        Assert.Null(PrizesFixture.StoredRecord("_bag_goods_info_"));

        Model.SavePuzzlePrizesModel();

        Assert.Equal(PuzzleJson.WriteInfos(Model.bubbleInfos), PrizesFixture.StoredRecord("_bubble_goods_info_"));
        Assert.Equal(PuzzleJson.WriteInfos(Model.spinInfos), PrizesFixture.StoredRecord("_spin_goods_info_"));
        // Empty lists leave no record behind.
        Assert.Null(PrizesFixture.StoredRecord("_bag_goods_info_"));
        Assert.Null(PrizesFixture.StoredRecord("_lucky_bubble_info_"));
    }

    [Fact]
    public void Stored_boards_are_read_as_they_are_and_the_bag_is_read_before_new_pieces_are_drawn()
    {
        Prefs.BagGoodsInfo = """[{"GoodsId":1001,"GoodsNum":8,"GoodsType":1,"IsGained":false,"Progress":80,"GetMaxNum":8}]""";
        Prefs.BubbleGoodsInfo = """[{"GoodsId":1002,"GoodsNum":1,"GoodsType":1,"IsGained":true,"Progress":0,"GetMaxNum":0}]""";
        _f.SetDraws(0f);

        Model.ReadPuzzlePrizesModel();

        var bubble = Assert.Single(Model.bubbleInfos);
        Assert.Equal((1002, 1.0, true), (bubble.GoodsId, bubble.GoodsNum, bubble.IsGained));
        Assert.Equal(new[] { 1002 }, Model.bubbleGoodsIds);
        // The new wheel saw the bag's 80 % of 1001: its piece has the last stage's amount.
        Assert.Equal(2.0, Model.spinInfos.Single(p => p.GoodsId == 1001).GoodsNum);
    }

    [Fact]
    public void Reading_again_writes_back_the_lists_in_memory_and_reads_only_the_empty_ones()
    {
        Prefs.BagGoodsInfo = """[{"GoodsId":1002,"GoodsNum":5,"GoodsType":1,"IsGained":false,"Progress":5,"GetMaxNum":5}]""";
        Prefs.LuckyBubbleInfo = "[1001]";
        Model.bagGoodsInfos.Add(Piece(1001, 3));
        Model.bubbleInfos.Add(Piece(1002, 1));

        Model.ReadPuzzlePrizesModel();

        Assert.Equal(1001, Assert.Single(Model.bagGoodsInfos).GoodsId);
        Assert.Contains("\"GoodsId\":1001", PrizesFixture.StoredRecord("_bag_goods_info_"));
        Assert.Equal(PuzzleJson.WriteInfos(Model.bubbleInfos), PrizesFixture.StoredRecord("_bubble_goods_info_"));
        Assert.Equal(new[] { 1001 }, Model.FirstLuckyBubble);
        Assert.Equal(PrizesModel.PrizesNumber, Model.spinInfos.Count);
        Assert.Equal(Model.bubbleInfos, Model.GetBubbleInfos());
    }

    [Fact]
    public void Saving_an_empty_list_leaves_the_previous_record()
    {
        Prefs.SpinGoodsInfo = "[]";
        Prefs.BagGoodsInfo = "kept";

        Model.SavePuzzlePrizesModel();

        Assert.Equal("kept", Prefs.BagGoodsInfo);
        Assert.Equal("[]", Prefs.SpinGoodsInfo);
    }

    [Fact]
    public void Whole_numbers_with_a_fraction_and_unknown_members_are_read()
    {
        Prefs.BagGoodsInfo = """[{"GoodsId":1001.0,"GoodsNum":2,"GoodsType":1.0,"IsGained":false,"Progress":20.0,"GetMaxNum":2.25,"Extra":"x"},{"GoodsId":1002}]""";
        Prefs.LuckyBubbleInfo = "[2001.0, 1001]";

        Model.ReadBagInfosByPrefs();
        Model.ReadBubbleByPrefs();

        Assert.Equal((1001, 2.0, 1, 20, 2.25), (Model.bagGoodsInfos[0].GoodsId, Model.bagGoodsInfos[0].GoodsNum, Model.bagGoodsInfos[0].GoodsType, Model.bagGoodsInfos[0].Progress, Model.bagGoodsInfos[0].GetMaxNum));
        Assert.Equal((1002, 0.0), (Model.bagGoodsInfos[1].GoodsId, Model.bagGoodsInfos[1].GoodsNum));
        Assert.Equal(new[] { 2001, 1001 }, Model.FirstLuckyBubble);
    }

    public static TheoryData<string> Unreadable => new()
    {
        "not json",
        """{"GoodsId":1001}""",
        """[{"GoodsId":"1001"}]""",
        """[{"GoodsId":1001.5}]""",
        """[{"IsGained":1}]""",
        """[null]""",
        """[{"GoodsId":1001}""",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_record_is_logged_and_kept_aside_and_the_model_starts_over(string text)
    {
        Prefs.BagGoodsInfo = text;
        Prefs.BubbleGoodsInfo = text;
        Prefs.LuckyBubbleInfo = text;

        Model.ReadPuzzlePrizesModel();

        Assert.Empty(Model.bagGoodsInfos);
        Assert.Empty(Model.FirstLuckyBubble);
        Assert.Equal(PrizesModel.PrizesNumber, Model.bubbleInfos.Count);
        Assert.True(_f.Logged("the record _PuzzlePrizes_bag_goods_info_ is not readable"));
        Assert.Equal(text, Prefs.GetString("_bag_goods_info_unreadable"));
        Assert.Equal(text, Prefs.GetString("_bubble_goods_info_unreadable"));
        Assert.Equal(text, Prefs.GetString("_lucky_bubble_info_unreadable"));

        Model.AddGoods2BagList(1001, 1);
        Model.SavePuzzlePrizesModel();
        Assert.Equal(text, Prefs.GetString("_bag_goods_info_unreadable"));
    }

    [Fact]
    public void A_spin_refresh_draws_a_new_wheel_and_writes_it_at_once()
    {
        Model.spinInfos.Add(Piece(1001, 1, gained: true));

        Model.RefreshSpinInfos();

        Assert.Equal(PrizesModel.PrizesNumber, Model.spinInfos.Count);
        Assert.All(Model.spinInfos, p => Assert.False(p.IsGained));
        Assert.Equal(PuzzleJson.WriteInfos(Model.spinInfos), PrizesFixture.StoredRecord("_spin_goods_info_"));
    }

    [Theory]
    [InlineData("Long")]
    [InlineData("Int")]
    [InlineData("Bool")]
    [InlineData("Float")]
    [InlineData("String")]
    public void The_generic_accessors_default_to_neutral_values_and_round_trip(string kind)
    {
        object read = kind switch
        {
            "Long" => Prefs.GetLong("k"),
            "Int" => Prefs.GetInt("k"),
            "Bool" => Prefs.GetBool("k"),
            "Float" => Prefs.GetFloat("k"),
            _ => Prefs.GetString("k"),
        };
        Assert.Equal(kind switch { "Long" => 0L, "Int" => 0, "Bool" => false, "Float" => 0f, _ => (object)"" }, read);

        switch (kind)
        {
            case "Long": Prefs.SetLong("k", 1L << 40); break;
            case "Int": Prefs.SetInt("k", -7); break;
            case "Bool": Prefs.SetBool("k", true); break;
            case "Float": Prefs.SetFloat("k", 0.25f); break;
            default: Prefs.SetString("k", "x"); break;
        }
        _f.Restart();

        object again = kind switch
        {
            "Long" => Prefs.GetLong("k"),
            "Int" => Prefs.GetInt("k"),
            "Bool" => Prefs.GetBool("k"),
            "Float" => Prefs.GetFloat("k"),
            _ => Prefs.GetString("k"),
        };
        Assert.Equal(kind switch { "Long" => 1L << 40, "Int" => -7, "Bool" => true, "Float" => 0.25f, _ => (object)"x" }, again);
        Assert.NotNull(PrizesFixture.StoredRecord("k"));

        Prefs.DeleteKey("k");
        Assert.Null(PrizesFixture.StoredRecord("k"));
    }
}
