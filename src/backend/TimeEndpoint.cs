using System.Buffers.Text;

namespace Tumblewise.Backend;

/// <summary>GET "/adv_time/time/getCurrentTime": <c>{"currentTime":&lt;ms since 1970 UTC&gt;}</c>, plain JSON.</summary>
internal sealed class TimeEndpoint
{
    public const string Path = "/adv_time/time/getCurrentTime";

    private static readonly byte[] s_head = "{\"currentTime\":"u8.ToArray();

    private readonly TimeProvider m_clock;

    public TimeEndpoint(TimeProvider clock)
    {
        m_clock = clock;
    }

    public Task HandleAsync(HttpContext context)
    {
        byte[] body = new byte[s_head.Length + 21];
        s_head.CopyTo(body, 0);
        Utf8Formatter.TryFormat(m_clock.GetUtcNow().ToUnixTimeMilliseconds(), body.AsSpan(s_head.Length), out int digits);
        int length = s_head.Length + digits;
        body[length++] = (byte)'}';

        return NoStoreResponse.WriteAsync(context, StatusCodes.Status200OK, "application/json", body, length);
    }
}
