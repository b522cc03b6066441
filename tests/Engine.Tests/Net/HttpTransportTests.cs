using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class HttpTransportTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly MainThreadQueue _queue = new();
    private readonly HttpTransport _transport;

    public HttpTransportTests() => _transport = new HttpTransport(_queue);

    public void Dispose() => _transport.Dispose();

    [Fact]
    public void An_answer_is_delivered_only_when_the_frame_loop_pumps_and_on_its_thread()
    {
        using var server = new RawHttpServer((req, stream, _, _) =>
            RawHttpServer.Reply(stream, 200, $"echo:{Encoding.UTF8.GetString(req.Body)}",
                ("Content-Type", "text/plain; charset=utf-8"), ("X-Trace", "a"), ("X-Trace", "b")));
        var spec = new HttpRequestSpec("POST", server.Url("/cfg?x=1"))
        {
            Body = Encoding.UTF8.GetBytes("{\"k\":\"ü\"}"),
        };
        spec.AddHeader("Content-Type", "application/json").AddHeader("Accept", "application/json").AddHeader("X-Signature", "sig");

        var call = _transport.Send(spec);
        int completions = 0, completionThread = -1;
        call.OnCompleted += c => { completions++; completionThread = Environment.CurrentManagedThreadId; };

        WaitFor(() => _queue.Pending > 0);
        Assert.False(call.IsDone); // finished on the wire, but not yet handed to the frame loop
        Assert.Null(call.Result);
        Assert.Equal(0, completions);

        _queue.Pump();
        Assert.True(call.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(Environment.CurrentManagedThreadId, completionThread);

        var result = call.Result!;
        Assert.Null(result.TransportError);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("echo:{\"k\":\"ü\"}", result.Text);
        Assert.Equal(new[] { "a", "b" }, result.Headers.Where(h => h.Key == "X-Trace").Select(h => h.Value));
        Assert.Equal("text/plain; charset=utf-8", result.GetHeader("content-type"));

        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/cfg?x=1", seen.Target);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("sig", seen.Header("X-Signature"));
        var order = seen.Headers.Select(h => h.Key).ToList();
        Assert.True(order.IndexOf("Accept") < order.IndexOf("X-Signature"), string.Join(",", order));

        // Subscribing after completion still hears of it, at once.
        bool late = false;
        call.OnCompleted += _ => late = true;
        Assert.True(late);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void An_error_status_is_an_answer_not_a_transport_failure(int status)
    {
        using var server = new RawHttpServer((_, stream, _, _) => RawHttpServer.Reply(stream, status, "oops"));
        var result = Run(new HttpRequestSpec("GET", server.Url()).AddHeader("Content-Type", "application/json"));

        Assert.Null(result.TransportError);
        Assert.Equal(HttpTransportErrorKind.None, result.ErrorKind);
        Assert.Equal(status, result.StatusCode);
        Assert.True(result.IsHttpError);
        Assert.Equal("oops", result.Text);
    }

    [Theory]
    [InlineData(HttpTransport.DefaultMaxBodyBytes, true, true)]
    [InlineData(HttpTransport.DefaultMaxBodyBytes, false, true)]
    [InlineData(HttpTransport.DefaultMaxBodyBytes + 1, true, false)]
    [InlineData(HttpTransport.DefaultMaxBodyBytes + 1, false, false)]
    [InlineData(64 * 1024 * 1024, false, false)]
    public void An_answer_body_over_the_cap_is_a_transport_failure_and_is_not_read_on(int size, bool announced, bool accepted)
    {
        long sent = 0;
        using var server = new RawHttpServer(async (_, stream, _, token) =>
        {
            var head = $"HTTP/1.1 200 OK\r\n{(announced ? $"Content-Length: {size}\r\n" : "")}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            var chunk = new byte[64 * 1024];
            for (int left = size; left > 0; left -= chunk.Length)
            {
                await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, left)), token);
                Interlocked.Add(ref sent, Math.Min(chunk.Length, left));
            }
        });

        var result = Run(new HttpRequestSpec("GET", server.Url()));

        if (accepted)
        {
            Assert.False(result.IsTransportError, result.ToString());
            Assert.Equal(size, result.Body.Length);
            return;
        }
        Assert.Equal(HttpTransportErrorKind.TooLarge, result.ErrorKind);
        Assert.Empty(result.Body);
        // The client stopped reading: the peer could not push the whole of a large answer.
        if (size > 8 * HttpTransport.DefaultMaxBodyBytes) Assert.True(Interlocked.Read(ref sent) < size, $"{sent} of {size} bytes sent");
    }

    public enum Misbehaviour { UnknownHost, Refuse, Reset, Garbage, HangUp }

    [Theory]
    [InlineData(Misbehaviour.UnknownHost, HttpTransportErrorKind.NameResolution)]
    [InlineData(Misbehaviour.Refuse, HttpTransportErrorKind.ConnectionRefused)]
    [InlineData(Misbehaviour.Reset, HttpTransportErrorKind.ConnectionReset)]
    [InlineData(Misbehaviour.Garbage, HttpTransportErrorKind.Protocol)]
    [InlineData(Misbehaviour.HangUp, HttpTransportErrorKind.ConnectionReset)]
    public void A_peer_that_gives_no_http_answer_is_a_transport_failure(Misbehaviour how, HttpTransportErrorKind expected)
    {
        using var server = new RawHttpServer(async (_, stream, socket, _) =>
        {
            switch (how)
            {
                case Misbehaviour.Reset:
                    socket.LingerState = new LingerOption(true, 0);
                    socket.Close();
                    break;
                case Misbehaviour.Garbage:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("this is not http at all\r\n\r\n"));
                    break;
                case Misbehaviour.HangUp:
                    socket.Shutdown(SocketShutdown.Both);
                    break;
            }
        });
        var url = how switch
        {
            Misbehaviour.UnknownHost => "http://no-such-host.invalid/", // a name that never resolves
            Misbehaviour.Refuse => $"http://127.0.0.1:{RawHttpServer.ClosedPort()}/",
            _ => server.Url(),
        };

        var result = Run(new HttpRequestSpec("GET", url));

        Assert.True(result.IsTransportError);
        Assert.False(string.IsNullOrWhiteSpace(result.TransportError));
        Assert.Equal(expected, result.ErrorKind);
        Assert.Equal(0, result.StatusCode);
        Assert.False(result.IsHttpError);
    }

    [Fact]
    public void Abort_ends_the_call_at_once_and_a_later_answer_is_dropped()
    {
        var release = new TaskCompletionSource();
        using var server = new RawHttpServer(async (_, stream, _, _) =>
        {
            await release.Task;
            await RawHttpServer.Reply(stream, 200, "too late");
        });
        var call = _transport.Send(new HttpRequestSpec("GET", server.Url()));
        var outcomes = new List<HttpResult?>();
        call.OnCompleted += c => outcomes.Add(c.Result);
        WaitFor(() => !server.Requests.IsEmpty);

        call.Abort();
        Assert.True(call.IsDone);
        Assert.True(call.IsAborted);
        Assert.Empty(outcomes); // the callback comes on the frame loop, not inside Abort

        release.SetResult();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromMilliseconds(300)) { _queue.Pump(); Thread.Sleep(5); }

        var only = Assert.Single(outcomes);
        Assert.Equal(HttpTransportErrorKind.Aborted, only!.ErrorKind);
        Assert.Same(only, call.Result);
    }

    [Fact]
    public void Abort_after_completion_changes_nothing()
    {
        using var server = new RawHttpServer((_, stream, _, _) => RawHttpServer.Reply(stream, 200, "fine"));
        var call = _transport.Send(new HttpRequestSpec("GET", server.Url()));
        int completions = 0;
        call.OnCompleted += _ => completions++;
        PumpUntilDone(call);
        var result = call.Result;

        call.Abort();
        _queue.Pump();

        Assert.Same(result, call.Result);
        Assert.False(call.IsAborted);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_stalled_peer_runs_into_the_call_time_out()
    {
        using var server = new RawHttpServer((_, _, _, stop) => Task.Delay(Timeout.Infinite, stop));
        var result = Run(new HttpRequestSpec("GET", server.Url()) { Timeout = TimeSpan.FromMilliseconds(200) });
        Assert.Equal(HttpTransportErrorKind.TimedOut, result.ErrorKind);
        Assert.NotNull(result.TransportError);
    }

    [Theory]
    [InlineData("not a url", "GET", "X-Ok", "v")]
    [InlineData("/relative/path", "GET", "X-Ok", "v")]
    [InlineData("ftp://127.0.0.1/file", "GET", "X-Ok", "v")]
    [InlineData("http://127.0.0.1:1/", "GE T", "X-Ok", "v")]
    [InlineData("http://127.0.0.1:1/", "GET", "Bad Header", "v")]
    [InlineData("http://127.0.0.1:1/", "GET", "X-Split", "a\r\nX-Injected: 1")]
    public void A_request_that_cannot_be_built_fails_as_invalid_on_the_frame_loop(string url, string method, string header, string value)
    {
        var call = _transport.Send(new HttpRequestSpec(method, url).AddHeader(header, value));
        Assert.False(call.IsDone);
        _queue.Pump();
        Assert.True(call.IsDone);
        Assert.Equal(HttpTransportErrorKind.InvalidRequest, call.Result!.ErrorKind);
    }

    private HttpResult Run(HttpRequestSpec spec)
    {
        var call = _transport.Send(spec);
        PumpUntilDone(call);
        return call.Result!;
    }

    private void PumpUntilDone(HttpCall call)
    {
        var watch = Stopwatch.StartNew();
        while (!call.IsDone)
        {
            Assert.True(watch.Elapsed < Patience, $"{call} did not complete");
            _queue.Pump();
            Thread.Sleep(2);
        }
    }

    private static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "condition not reached");
            Thread.Sleep(2);
        }
    }
}
