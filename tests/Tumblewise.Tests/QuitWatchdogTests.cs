using Tumblewise.Desktop;

namespace Tumblewise.Tests;

public sealed class QuitWatchdogTests
{
    [Fact]
    public void A_loop_that_does_not_return_after_a_stop_request_is_ended_and_one_that_returns_is_not()
    {
        int? hung = null;
        using (var watchdog = new QuitWatchdog(TimeSpan.FromMilliseconds(50), code => hung = code))
        {
            watchdog.Arm();
            watchdog.Arm(); // a second signal starts no second wait
            Assert.True(watchdog.Done.Wait(TimeSpan.FromSeconds(60)), "the watchdog never ended the process");
            Assert.Equal(QuitWatchdog.ExitCode, hung);
        }

        int? returned = null;
        var calm = new QuitWatchdog(TimeSpan.FromSeconds(30), code => returned = code);
        calm.Arm();
        calm.Dispose(); // the loop returned within its grace
        Assert.True(calm.Done.Wait(TimeSpan.FromSeconds(60)), "the watchdog did not notice the loop returned");
        Assert.Null(returned);
    }
}
