using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Visual.Tests;

/// <summary>The real game against back-ends that answer 200 with something else than the answer, or nothing at all.</summary>
public sealed class RobustnessBackendTests : RobustnessRig
{
    public RobustnessBackendTests(Xunit.Abstractions.ITestOutputHelper output) : base(output) { }

    /// <summary>75 s of game time at the headless step of 1/60 s.</summary>
    private const int SeventyFiveSeconds = 75 * 60;

    [GameBuiltTheory]
    [InlineData("<html>busy</html>")]
    [InlineData("{\"status\":\"ok\"}")]
    [InlineData("{\"currentTime\":-1e17}")]
    [InlineData("{\"currentTime\":0}")]
    [InlineData("")]
    public void A_back_end_answering_garbage_brings_up_the_retry_prompt_within_75_seconds(string body)
    {
        using var garbage = new FixedAnswerServer(body);
        RunUntilPromptOrLevel($"--backend http://127.0.0.1:{garbage.Port}");
        Assert.Contains("answered without the expected form", File.ReadAllText(Log));
        // No parse failure escaped into a promise chain (those are logged with their stack).
        Assert.DoesNotContain("   at ", File.ReadAllText(Log));
    }

    [GameBuiltFact]
    public void A_back_end_that_takes_calls_and_never_answers_brings_up_the_retry_prompt_within_75_seconds()
    {
        using var silent = new SilentServer();
        RunUntilPromptOrLevel($"--backend http://127.0.0.1:{silent.Port}");
        Assert.Contains("getCurrentTime got no answer within 10 s", File.ReadAllText(Log));
    }

    /// <summary>Headless with nobody to answer a prompt: within 75 s of game time the prompt is up, or a level began.</summary>
    private void RunUntilPromptOrLevel(string backend)
    {
        using var game = Game.Start($"--headless --frames {SeventyFiveSeconds} --seed 1 {backend} --data-dir \"{_dataDir}\"");
        Assert.True(game.Process.WaitForExit(200_000), "the game did not finish its frames");
        var log = File.ReadAllText(Log);
        Assert.True(log.Contains("retry prompt opened for", StringComparison.Ordinal) || log.Contains("main scene entered", StringComparison.Ordinal),
            $"neither a prompt nor a level within 75 s of game time; the log ends:\n{string.Join('\n', log.Split('\n').TakeLast(15))}");
    }

    /// <summary>Answers every call with 200 and the same body.</summary>
    private sealed class FixedAnswerServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public FixedAnswerServer(string body)
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            var bytes = Encoding.UTF8.GetBytes(body);
            var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n").Concat(bytes).ToArray();
            _ = Task.Run(async () =>
            {
                try
                {
                    while (!_stop.IsCancellationRequested)
                    {
                        var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                        _ = Task.Run(() => Answer(client, answer));
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
            });
        }

        public int Port { get; }

        private async Task Answer(TcpClient client, byte[] answer)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    var head = new StringBuilder();
                    while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) return;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    await stream.WriteAsync(answer, _stop.Token);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
