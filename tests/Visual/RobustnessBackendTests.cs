using System.Net.Sockets;
using System.Text;

namespace Visual.Tests;

/// <summary>
/// The real game against back-ends that answer 200 with something else than the answer, or nothing
/// at all; each kind of answer is a class of its own, so the runs of 75 s of game time go side by side.
/// </summary>
[RunsLong]
public abstract class BackendAnswerRig : RobustnessRig
{
    private protected BackendAnswerRig(Xunit.Abstractions.ITestOutputHelper output) : base(output) { }

    /// <summary>75 s of game time at the headless step of 1/60 s.</summary>
    private protected const int SeventyFiveSeconds = 75 * 60;

    /// <summary>Headless with nobody to answer a prompt: within 75 s of game time the prompt is up, or a level began.</summary>
    private protected void RunUntilPromptOrLevel(string backend)
    {
        using var game = Game.Start($"--headless --frames {SeventyFiveSeconds} --seed 1 {backend} --data-dir \"{_dataDir}\"");
        Assert.True(game.Process.WaitForExit(200_000), "the game did not finish its frames");
        var log = File.ReadAllText(Log);
        Assert.True(log.Contains("retry prompt opened for", StringComparison.Ordinal) || log.Contains("main scene entered", StringComparison.Ordinal),
            $"neither a prompt nor a level within 75 s of game time; the log ends:\n{string.Join('\n', log.Split('\n').TakeLast(15))}");
    }

    /// <summary>Answers every call with 200 and the same body.</summary>
    private protected sealed class FixedAnswerServer : RawServer
    {
        private readonly byte[] _answer;

        public FixedAnswerServer(string body)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            _answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n").Concat(bytes).ToArray();
            Listen();
        }

        protected override async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    if (await ReadHead(stream)) await stream.WriteAsync(_answer, Stopping.Token);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
            }
        }
    }
}

/// <summary>A back-end that answers 200 with <see cref="Body"/> to every call.</summary>
public abstract class GarbageAnswerRig : BackendAnswerRig
{
    private protected GarbageAnswerRig(Xunit.Abstractions.ITestOutputHelper output) : base(output) { }

    protected abstract string Body { get; }

    [GameBuiltFact]
    public void A_back_end_answering_garbage_brings_up_the_retry_prompt_within_75_seconds()
    {
        using var garbage = new FixedAnswerServer(Body);
        RunUntilPromptOrLevel($"--backend http://127.0.0.1:{garbage.Port}");
        Assert.Contains("answered without the expected form", File.ReadAllText(Log));
        // No parse failure escaped into a promise chain (those are logged with their stack).
        Assert.DoesNotContain("   at ", File.ReadAllText(Log));
    }
}

public sealed class GarbageHtmlAnswerTests(Xunit.Abstractions.ITestOutputHelper output) : GarbageAnswerRig(output)
{
    protected override string Body => "<html>busy</html>";
}

public sealed class GarbageOtherJsonAnswerTests(Xunit.Abstractions.ITestOutputHelper output) : GarbageAnswerRig(output)
{
    protected override string Body => "{\"status\":\"ok\"}";
}

public sealed class GarbageFarOffTimeAnswerTests(Xunit.Abstractions.ITestOutputHelper output) : GarbageAnswerRig(output)
{
    protected override string Body => "{\"currentTime\":-1e17}";
}

public sealed class GarbageEpochTimeAnswerTests(Xunit.Abstractions.ITestOutputHelper output) : GarbageAnswerRig(output)
{
    protected override string Body => "{\"currentTime\":0}";
}

public sealed class GarbageEmptyAnswerTests(Xunit.Abstractions.ITestOutputHelper output) : GarbageAnswerRig(output)
{
    protected override string Body => "";
}

/// <summary>A back-end that takes every call and never answers.</summary>
public sealed class RobustnessBackendTests(Xunit.Abstractions.ITestOutputHelper output) : BackendAnswerRig(output)
{
    [GameBuiltFact]
    public void A_back_end_that_takes_calls_and_never_answers_brings_up_the_retry_prompt_within_75_seconds()
    {
        using var silent = new SilentServer();
        RunUntilPromptOrLevel($"--backend http://127.0.0.1:{silent.Port}");
        Assert.Contains("getCurrentTime got no answer within 10 s", File.ReadAllText(Log));
    }
}
