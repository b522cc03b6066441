using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Backend;

/// <summary>
/// Who may see the dashboard: a request with the operator's key ("Authorization: Bearer KEY"), or a
/// browser holding the cookie the sign-in form sets. The cookie holds an expiry and a MAC under the key,
/// never the key, so every instance with the same key accepts it. Keys are compared in fixed time.
/// </summary>
internal sealed class DashboardAuth
{
    public const string CookieName = "tw_dashboard";

    public static readonly TimeSpan SignInLasts = TimeSpan.FromHours(12);

    private readonly byte[]? m_key;
    private readonly TimeProvider m_clock;

    public DashboardAuth(BackendSettings settings, TimeProvider clock)
    {
        m_key = settings.DashboardKey;
        m_clock = clock;
    }

    public bool Enabled => m_key is not null;

    /// <summary>Whether <paramref name="given"/> is the key: both sides hashed first, so neither length nor content leaks through timing.</summary>
    public bool IsKey(string? given)
    {
        if (m_key is null || string.IsNullOrEmpty(given) || given.Length > 1024)
            return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(m_key));
    }

    public bool IsSignedIn(HttpContext context)
    {
        if (m_key is null)
            return false;
        string authorization = context.Request.Headers.Authorization.ToString();
        if (authorization.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && IsKey(authorization[7..].Trim()))
            return true;
        return context.Request.Cookies.TryGetValue(CookieName, out string? token) && IsValidToken(token);
    }

    /// <summary>The cookie's value: "expiry.mac", the expiry in Unix seconds.</summary>
    public string NewToken()
    {
        long expiry = m_clock.GetUtcNow().Add(SignInLasts).ToUnixTimeSeconds();
        string text = expiry.ToString(CultureInfo.InvariantCulture);
        return text + "." + Mac(text);
    }

    public bool IsValidToken(string? token)
    {
        if (m_key is null || string.IsNullOrEmpty(token) || token.Length > 128)
            return false;
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || !long.TryParse(token.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out long expiry))
            return false;
        if (expiry < m_clock.GetUtcNow().ToUnixTimeSeconds())
            return false;
        string expected = Mac(token[..dot]);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(token[(dot + 1)..]), Encoding.ASCII.GetBytes(expected));
    }

    private string Mac(string expiry) =>
        Base64Url.EncodeToString(HMACSHA256.HashData(m_key!, Encoding.UTF8.GetBytes("tumblewise-dashboard:" + expiry)));
}
