namespace Visual.Tests;

/// <summary>The cash-out view in the window: the seeded cards show their four faces in their own colours.</summary>
public sealed class WithdrawGalleryTests
{
    [WindowFact]
    public void The_withdrawal_gallery_draws_a_row_of_each_face()
    {
        var shot = Path.Combine(GameProcess.ScreenshotDir, "gallery-withdraw.png");
        File.Delete(shot);
        var run = GameProcess.Run($"--gallery withdraw --screenshot \"{shot}\" --screenshot-frame 90");
        Assert.True(run.ExitCode == 0, run.Stderr);
        var pic = new Picture(shot);

        // Rows from the top: collecting (blue), task running (purple), in line (green), ready (orange button).
        Assert.True(pic.Share(c => c.Blue > 200 && c.Red < 120 && c.Green is > 90 and < 200, 0.4f, 0.26f, 0.95f, 0.39f) > 0.3, "no blue collecting row");
        Assert.True(pic.Share(c => c.Blue > 190 && c.Red is > 100 and < 210 && c.Green < 130, 0.4f, 0.43f, 0.95f, 0.56f) > 0.3, "no purple task row");
        Assert.True(pic.Share(c => c.Green > 150 && c.Red < 130 && c.Blue < 150, 0.4f, 0.6f, 0.95f, 0.73f) > 0.3, "no green line row");
        Assert.True(pic.Share(c => c.Red > 220 && c.Green is > 100 and < 200 && c.Blue < 100, 0.45f, 0.81f, 0.86f, 0.88f) > 0.2, "no orange cash-out button");
    }
}
