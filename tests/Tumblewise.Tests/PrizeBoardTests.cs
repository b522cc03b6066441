using Common.GameCore;
using PrizeGame;

namespace Tumblewise.Tests;

/// <summary>The prize board: its bubbles, the wheel and the refresh cool-down, through the running level.</summary>
public sealed class PrizeBoardTests
{
    private const string Spin = "Panel/Scroll View/Viewport/Content/spin/";

    private static readonly System.Text.Json.JsonSerializerOptions Fields = new() { IncludeFields = true };

    private static PuzzlePrizesView Board => UIMgr.GetView<PuzzlePrizesView>();
    private static CongratulationDialog Congrats => UIMgr.GetView<CongratulationDialog>();

    private static void OpenBoard(PrizePlay p)
    {
        Board.Open();
        p.Game.Frames(2);
        Assert.True(PrizePlay.IsOpen<PuzzlePrizesView>());
    }

    /// <summary>Takes the piece the open congratulation dialog offers and waits for it to close.</summary>
    private static void Take(PrizePlay p)
    {
        p.WaitFor("congratulation dialog", () => PrizePlay.IsOpen<CongratulationDialog>(), 10);
        p.Settle(Congrats);
        p.Click(Congrats.btn_claim, "claim");
        p.WaitFor("congratulation closed", () => !PrizePlay.IsOpen<CongratulationDialog>(), 5);
    }

    [Fact]
    public void The_wheel_names_read_upright_at_every_angle_the_wheel_turns_to()
    {
        using var p = new PrizePlay();
        OpenBoard(p);
        var wheel = Board.spin!;
        var names = Board._spinItems.Select(s => s.name!).ToList();
        Assert.Equal(6, names.Count);
        var upsideDown = new List<string>();
        for (int angle = 0; angle < 360; angle += 15)
        {
            wheel.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle);
            p.Game.Frames(1);
            foreach (var name in names)
            {
                // The label's own up points up the screen (never below the horizontal), whatever its slot's angle.
                if (name.Transform.Up.Y < -1e-3f) upsideDown.Add($"{name.Transform.Parent!.GameObject.Name} at {angle}°");
            }
        }
        Assert.True(upsideDown.Count == 0, "upside down: " + string.Join(", ", upsideDown));
    }

    [Fact]
    public void A_stored_bubble_already_gained_is_replaced_at_once_and_a_collected_one_bobs_away_and_comes_back_new()
    {
        var stored = Enumerable.Range(0, 6).Select(i => new PuzzleInfo { GoodsId = 1001 + i, GoodsNum = 1, GoodsType = 1, IsGained = i == 0 }).ToList();
        using var p = new PrizePlay(beforeLevel: () => PuzzlePrizesPrefs.Instance.BubbleGoodsInfo = System.Text.Json.JsonSerializer.Serialize(stored, Fields));
        OpenBoard(p);
        var bubbles = PrizePlay.Model.bubbleInfos;
        Assert.Equal(6, bubbles.Count);
        Assert.False(bubbles[0].IsGained, "the gained bubble was replaced by a new piece");
        Assert.Same(bubbles[0], Board._bubbleItems[0].goodsInfo);
        Assert.Equal(1002, bubbles[1].GoodsId);

        // The bob: sampled every 0.1 s, each half-swing moves one way only, 10 units from rest.
        var item = Board._bubbleItems[1];
        p.WaitFor("bobbing", () => MathF.Abs(item.root.Transform.LocalPosition.Y - item.startPos.Y) > 0.5f, 3);
        var ys = new List<float>();
        for (int i = 0; i < 24; i++) { ys.Add(item.root.Transform.LocalPosition.Y - item.startPos.Y); p.Game.Seconds(0.1f); }
        Assert.All(ys, y => Assert.InRange(y, -10.01f, 10.01f));
        // Within 2.4 s (less than one 2.5 s half-swing) the bob turns back at most once, at an end.
        var moves = ys.Zip(ys.Skip(1)).Select(d => d.Second - d.First).Where(d => MathF.Abs(d) > 1e-3f).ToList();
        int reversals = moves.Zip(moves.Skip(1)).Count(m => MathF.Sign(m.First) != MathF.Sign(m.Second));
        Assert.True(reversals <= 1, "the bob reverses only at its ends: " + string.Join(", ", ys.Select(y => y.ToString("0.0"))));

        var piece = bubbles[1];
        p.Click(Board.Find(item.root, "btn_collect"), "collect");
        Assert.Equal("puzzle_6bubble", p.VideoTabs.Single());
        Take(p);
        Assert.True(piece.IsGained);
        Assert.Equal(1f, PrizePlay.Model.GetGoodsNumByGoodsId(1002), 3);
        p.WaitFor("a new piece in its place", () => !ReferenceEquals(bubbles[1], piece) && item.root.Transform.LocalScale.X > 0.99f, 3);
        Assert.False(bubbles[1].IsGained);
    }

    [Fact]
    public void The_wheel_wins_every_slot_once_turning_smoothly_and_after_the_sixth_a_new_wheel_comes_without_touching_the_cool_down()
    {
        using var p = new PrizePlay(beforeLevel: () => PuzzlePrizesPrefs.Instance.LastRefreshTime = 1234);
        OpenBoard(p);
        var board = Board;
        var wheel = board.spin!;
        var firstWheel = PrizePlay.Model.spinInfos.ToList();
        Assert.True(board.btn_no_reffersh!.ActiveSelf, "the stored cool-down runs");
        var won = new List<int>();
        for (int round = 0; round < 6; round++)
        {
            p.Click(board.btn_spin, "spin");
            Assert.True(board.isTurning);
            int target = board.rewardIndex;
            won.Add(target);
            // The turn, sampled every 0.1 s: always forwards, ending three turns and the slot on.
            var angles = new List<float>();
            float unwrapped = 0, last = wheel.LocalEulerAngles.Z;
            for (int i = 0; i < 31; i++)
            {
                p.Game.Seconds(0.1f);
                float now = wheel.LocalEulerAngles.Z;
                float step = ((now - last) % 360 + 360) % 360;
                if (step > 180) step -= 360;
                unwrapped += step;
                last = now;
                angles.Add(unwrapped);
            }
            Assert.True(angles.Zip(angles.Skip(1)).All(a => a.Second >= a.First - 1e-3f), "the wheel only turns forwards");
            Assert.InRange(angles[^1], 1080 - 360, 1080 + 360);
            Assert.Equal(target * 60 % 360, ((wheel.LocalEulerAngles.Z % 360) + 360) % 360, 0);
            Take(p);
            if (round < 5)
            {
                p.WaitFor("the wheel free again", () => !board.isTurning, 5);
                Assert.True(firstWheel[target].IsGained);
                Assert.True(board._spinItems[target].choice!.ActiveSelf, "the won mark shows");
            }
        }
        Assert.Equal(Enumerable.Range(0, 6), won.Order());
        p.WaitFor("a new wheel", () => !board.isTurning && !ReferenceEquals(PrizePlay.Model.spinInfos[0], firstWheel[0]), 5);
        Assert.All(PrizePlay.Model.spinInfos, s => Assert.False(s.IsGained));
        Assert.Equal(6, board.spinRemainIds.Count);
        Assert.Equal(0f, wheel.LocalEulerAngles.Z, 1);
        Assert.InRange(PuzzlePrizesPrefs.Instance.LastRefreshTime, 1150, 1233);
        Assert.True(board.btn_no_reffersh.ActiveSelf, "the cool-down is still on");
    }

    [Fact]
    public void The_refresh_cool_down_runs_while_the_board_is_closed_and_survives_a_restart_at_its_stored_seconds()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tw-prizes-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var p = new PrizePlay(dataDir: dir))
            {
                OpenBoard(p);
                var board = Board;
                var before = PrizePlay.Model.spinInfos.ToList();
                Assert.True(board.btn_reffersh!.ActiveSelf);
                p.Click(board.btn_reffersh, "refresh");
                Assert.False(board.btn_reffersh.ActiveSelf, "no second refresh during the cool-down");
                Assert.True(board.btn_no_reffersh!.ActiveSelf);
                Assert.NotSame(before[0], PrizePlay.Model.spinInfos[0]);
                Assert.Equal("60m:00s", board.lb_refresh!.Value);

                p.Game.Seconds(100);
                p.Click(board.Find("Panel/btn_back"), "back");
                Assert.False(PrizePlay.IsOpen<PuzzlePrizesView>());
                int atClose = PuzzlePrizesPrefs.Instance.LastRefreshTime;
                Assert.InRange(atClose, 3490, 3505);
                p.Game.Seconds(50);
                Assert.InRange(atClose - PuzzlePrizesPrefs.Instance.LastRefreshTime, 49, 51);
                PrizePlay.Model.ExitPrizesModel();
                p.Game.Frames(2);
            }
            using (var p = new PrizePlay(dataDir: dir))
            {
                int stored = PuzzlePrizesPrefs.Instance.LastRefreshTime;
                Assert.InRange(stored, 3440, 3456);
                OpenBoard(p);
                var board = Board;
                Assert.True(board.btn_no_reffersh!.ActiveSelf);
                Assert.False(board.btn_reffersh!.ActiveSelf);
                Assert.Equal($"{stored / 60:D2}m:{stored % 60:D2}s", board.lb_refresh!.Value);
                p.Game.Seconds(10);
                Assert.InRange(PuzzlePrizesPrefs.Instance.LastRefreshTime, stored - 11, stored - 9);
            }
        }
        finally { GameWorld.Delete(dir); }
    }
}
