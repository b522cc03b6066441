using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// Loopback TCP server speaking just enough HTTP/1.1 for transport tests: it reads one request per connection,
/// records it and leaves the answer to the subclass, which may misbehave (reset, garbage, stall) where a real
/// HTTP server would not.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private int m_count;

    // Nobody can connect before the constructor has handed out the port, so subclasses may finish their own
    // construction after the accept loop has started.
    protected LoopbackHttpServer()
    {
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Requests in arrival order.</summary>
    public ConcurrentQueue<RawRequest> Requests { get; } = new();

    /// <summary>How many requests have arrived.</summary>
    public int Count => Volatile.Read(ref m_count);

    /// <summary>A loopback port nobody listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static Task Reply(Stream stream, int status, string body, params (string Name, string Value)[] headers) =>
        Reply(stream, status, Encoding.UTF8.GetBytes(body), headers);

    public static async Task Reply(Stream stream, int status, byte[] body, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} Whatever\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var (name, value) in headers) head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        OnDisposed();
    }

    /// <summary>Answers one request; <paramref name="index"/> counts requests from 0 in arrival order.</summary>
    protected abstract Task Respond(RawRequest request, int index, NetworkStream stream, Socket socket, CancellationToken stop);

    /// <summary>Lets a subclass release what it holds once the server has stopped.</summary>
    protected virtual void OnDisposed()
    {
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
            await Respond(request, index, stream, socket, m_stop.Token);
        }
        catch (Exception)
        {
            // Broken connections are what these servers are for.
        }
    }

    private static async Task<RawRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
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
        var body = new byte[length is null ? 0 : int.Parse(length, CultureInfo.InvariantCulture)];
        await stream.ReadExactlyAsync(body);
        return new RawRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
