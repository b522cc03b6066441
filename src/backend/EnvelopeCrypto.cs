using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Backend;

/// <summary>
/// The game client's wire recipe: URL-safe Base64 without padding, the DES key taken from the first
/// 8 UTF-8 bytes of its text, and the request signature over method, path, query and body.
/// </summary>
internal static class EnvelopeCrypto
{
    /// <summary>Standard Base64 with "=" dropped, "+" → "-" and "/" → "_".</summary>
    public static string UrlBase64(ReadOnlySpan<byte> bytes) => Base64Url.EncodeToString(bytes);

    public static byte[] DesKeyBytes(string text)
    {
        byte[] all = Encoding.UTF8.GetBytes(text);
        return all.Length <= 8 ? all : all[..8];
    }

    /// <summary>The text the signature is computed over: method, path, query and body, one line each.</summary>
    public static string SignedMessage(string method, string path, string query, string body) =>
        string.Concat(method, "\n", path, "\n", query, "\n", body);

    /// <summary>HMAC-SHA256 of the UTF-8 message, written in URL-safe Base64.</summary>
    public static string Signature(string message, ReadOnlySpan<byte> secret)
    {
        int byteCount = Encoding.UTF8.GetByteCount(message);
        byte[]? rented = null;
        Span<byte> utf8 = byteCount <= 1024
            ? stackalloc byte[byteCount]
            : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount)).AsSpan(0, byteCount);
        try
        {
            Encoding.UTF8.GetBytes(message, utf8);
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            HMACSHA256.HashData(secret, utf8, mac);
            return UrlBase64(mac);
        }
        finally
        {
            if (rented is not null)
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
