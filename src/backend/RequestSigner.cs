using System.Buffers.Text;
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Backend;

/// <summary>
/// Checks request signatures (HMAC-SHA256 over <see cref="EnvelopeCrypto.SignedMessage"/>, URL-safe
/// Base64) under one secret, safe to use from many request threads.
/// </summary>
internal sealed class RequestSigner : IDisposable
{
    private const int MacTextLength = 43; // 32 bytes in unpadded Base64

    private readonly byte[] m_secret;

    // The one-shot HMAC looks its algorithm up in OpenSSL on every call, and those look-ups contend
    // across threads; a keyed context per thread is only reset.
    private readonly ThreadLocal<IncrementalHash> m_hmac;

    public RequestSigner(byte[] secret)
    {
        m_secret = (byte[])secret.Clone();
        m_hmac = new ThreadLocal<IncrementalHash>(() => IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, m_secret), trackAllValues: true);
    }

    /// <summary>Whether <paramref name="given"/> is the signature of a request without a body, compared in fixed time.</summary>
    public bool Matches(string given, string method, ReadOnlySpan<char> path, ReadOnlySpan<char> query) =>
        Matches(given, method, path, query, []);

    /// <summary>Whether <paramref name="given"/> signs the request with <paramref name="body"/> as its body line.</summary>
    [SkipLocalsInit] // every stack buffer here is written before it is read
    public bool Matches(string given, string method, ReadOnlySpan<char> path, ReadOnlySpan<char> query, ReadOnlySpan<char> body)
    {
        if (given.Length != MacTextLength)
            return false;

        int length = Encoding.UTF8.GetByteCount(method) + Encoding.UTF8.GetByteCount(path) + Encoding.UTF8.GetByteCount(query)
            + Encoding.UTF8.GetByteCount(body) + 3;
        byte[]? rented = null;
        Span<byte> message = length <= 1024 ? stackalloc byte[length] : (rented = ArrayPool<byte>.Shared.Rent(length)).AsSpan(0, length);
        try
        {
            // Same text as EnvelopeCrypto.SignedMessage(method, path, query, body), without building the string.
            int at = Encoding.UTF8.GetBytes(method, message);
            message[at++] = (byte)'\n';
            at += Encoding.UTF8.GetBytes(path, message[at..]);
            message[at++] = (byte)'\n';
            at += Encoding.UTF8.GetBytes(query, message[at..]);
            message[at++] = (byte)'\n';
            Encoding.UTF8.GetBytes(body, message[at..]);

            IncrementalHash hmac = m_hmac.Value!;
            hmac.AppendData(message);
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            hmac.GetHashAndReset(mac);

            Span<char> expected = stackalloc char[MacTextLength];
            Base64Url.EncodeToChars(mac, expected);
            return CryptographicOperations.FixedTimeEquals(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(given.AsSpan()),
                System.Runtime.InteropServices.MemoryMarshal.AsBytes((ReadOnlySpan<char>)expected));
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Dispose()
    {
        foreach (IncrementalHash hmac in m_hmac.Values)
            hmac.Dispose();
        m_hmac.Dispose();
    }
}
