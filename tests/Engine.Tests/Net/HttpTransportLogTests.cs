using Engine.Core;
using Engine.Diagnostics;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class HttpTransportLogTests
{
    [Fact]
    public void A_refused_request_is_logged_without_its_query()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var queue = new MainThreadQueue();
            using var transport = new HttpTransport(queue);
            var call = transport.Send(new HttpRequestSpec("GET", "http://127.0.0.1:9/cfg?prodkey=SECRET-KEY&timestamp=1")
                .AddHeader("X-Signature", "bad\r\nInjected: yes"));
            queue.Pump();
            Assert.True(call.IsDone);
            Assert.True(call.Result!.IsTransportError);
            Assert.True(sink.Contains("/cfg"), "the refusal is logged");
            Assert.False(sink.Contains("SECRET-KEY"), "the query's key reached the log");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
