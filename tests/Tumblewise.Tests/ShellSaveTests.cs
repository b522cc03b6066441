using PrizeGame;

namespace Tumblewise.Tests;

/// <summary>What survives a game killed without warning (as a phone kills one in the background).</summary>
public sealed class ShellSaveTests
{
    [Fact]
    public void Puzzle_pieces_collected_before_a_level_change_are_in_the_store()
    {
        using var g = new GameWorld();
        g.StartLevel(2);
        PrizesModel.Instance.AddGoods2BagList(1003, 2, debug: true);

        GameMgr.instance!.LoadGame();
        g.Frames(2);

        // A new process reads the bag from the store alone.
        PrizesModel.ResetInstance();
        PrizesModel.Instance.ReadBagInfosByPrefs();
        Assert.Equal(2f, PrizesModel.Instance.GetGoodsNumByGoodsId(1003));
    }
}
