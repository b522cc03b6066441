using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace NetLayer.Tests.Support;

/// <summary>
/// A loopback HTTP/1.1 server that can answer, reset the connection, send garbage or stall until released,
/// as a plan decides per request. It records every request as it arrived.
/// </summary>
public sealed class FaultServer : IDisposable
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

    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<RawRequest, int, Plan> m_plan;
    private readonly ConcurrentQueue<TaskCompletionSource<Plan>> m_stalled = new();
    private int m_count;

    public FaultServer(Func<RawRequest, int, Plan> plan)
    {
        m_plan = plan;
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public FaultServer(Plan always)
        : this((_, _) => always)
    {
    }

    public int Port { get; }

    /// <summary>Server prefix for a configuration row.</summary>
    public string Prefix => $"http://127.0.0.1:{Port}";

    /// <summary>Requests in arrival order.</summary>
    public ConcurrentQueue<RawRequest> Requests { get; } = new();

    public int Count => Volatile.Read(ref m_count);

    public int StalledCount => m_stalled.Count;

    /// <summary>Answers the oldest stalled request with <paramref name="plan"/>; false when none is stalled.</summary>
    public bool ReleaseOne(Plan plan)
    {
        if (!m_stalled.TryDequeue(out var waiting)) return false;
        waiting.TrySetResult(plan);
        return true;
    }

    /// <summary>A loopback port nobody listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        while (m_stalled.TryDequeue(out var waiting)) waiting.TrySetResult(Plan.Reset);
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await m_listener.AcceptSocketAsync(m_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Serve(socket));
        }
    }

    private async Task Serve(Socket socket)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: true);
            var request = await ReadRequest(stream);
            if (request is null) return;
            int index = Interlocked.Increment(ref m_count) - 1;
            Requests.Enqueue(request);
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
                    await Reply(stream, plan.Status, plan.RawBody ?? Encoding.UTF8.GetBytes(plan.Body));
                    return;
            }
        }
        catch (Exception)
        {
            // Broken connections are what this server is for.
        }
    }

    private static async Task Reply(Stream stream, int status, byte[] body)
    {
        string head = $"HTTP/1.1 {status} Whatever\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private static async Task<RawRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!(buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
        }
        string? length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        var body = new byte[length is null ? 0 : int.Parse(length, System.Globalization.CultureInfo.InvariantCulture)];
        await stream.ReadExactlyAsync(body);
        return new RawRequest(start[0], start[1], headers, body);
    }
}
