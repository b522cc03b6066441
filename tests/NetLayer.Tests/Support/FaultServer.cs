using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace NetLayer.Tests.Support;

/// <summary>
/// A loopback HTTP/1.1 server that can answer, reset the connection, send garbage or stall until released,
/// as a plan decides per request. It records every request as it arrived.
/// </summary>
public sealed class FaultServer : LoopbackHttpServer
{
    public enum Fault { Answer, Reset, Garbage, Stall }

    /// <summary>What to do with one request.</summary>
    public sealed record Plan(Fault Fault, int Status = 200, string Body = "", byte[]? RawBody = null)
    {
        public static Plan Ok(string body = "{}") => new(Fault.Answer, 200, body);
        public static Plan WithStatus(int status, string body = "{}") => new(Fault.Answer, status, body);
        public static readonly Plan Reset = new(Fault.Reset);
        public static readonly Plan Garbage = new(Fault.Garbage);
        public static readonly Plan Stall = new(Fault.Stall);
    }

    private readonly Func<RawRequest, int, Plan> m_plan;
    private readonly ConcurrentQueue<TaskCompletionSource<Plan>> m_stalled = new();

    public FaultServer(Func<RawRequest, int, Plan> plan) => m_plan = plan;

    public FaultServer(Plan always)
        : this((_, _) => always)
    {
    }

    /// <summary>Server prefix for a configuration row.</summary>
    public string Prefix => $"http://127.0.0.1:{Port}";

    public int StalledCount => m_stalled.Count;

    /// <summary>Answers the oldest stalled request with <paramref name="plan"/>; false when none is stalled.</summary>
    public bool ReleaseOne(Plan plan)
    {
        if (!m_stalled.TryDequeue(out var waiting)) return false;
        waiting.TrySetResult(plan);
        return true;
    }

    protected override void OnDisposed()
    {
        while (m_stalled.TryDequeue(out var waiting)) waiting.TrySetResult(Plan.Reset);
    }

    protected override async Task Respond(RawRequest request, int index, NetworkStream stream, Socket socket, CancellationToken stop)
    {
        var plan = m_plan(request, index);
        if (plan.Fault == Fault.Stall)
        {
            var release = new TaskCompletionSource<Plan>(TaskCreationOptions.RunContinuationsAsynchronously);
            m_stalled.Enqueue(release);
            plan = await release.Task;
        }
        switch (plan.Fault)
        {
            case Fault.Reset:
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
                return;
            case Fault.Garbage:
                await stream.WriteAsync("this is not an HTTP answer\r\n\r\n"u8.ToArray());
                return;
            default:
                await Reply(stream, plan.Status, plan.RawBody ?? Encoding.UTF8.GetBytes(plan.Body), ("Content-Type", "application/json"));
                return;
        }
    }
}
