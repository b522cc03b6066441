using System.Security.Cryptography;
using System.Text;

namespace NetLayer;

/// <summary>Wire helpers: URL-safe Base64, DES-ECB with PKCS#7, the request signature, response casts.</summary>
public static class HttpUtils
{
    public static readonly char[] padding = { '=' };

    /// <summary>Standard Base64 without trailing "=", with "+" → "-" and "/" → "_".</summary>
    public static string UrlBase64Encoding(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToBase64String(bytes).TrimEnd(padding).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The first 8 bytes of the text's UTF-8 form (fewer when the text is shorter).</summary>
    public static byte[] getDESKeyToBytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] all = Encoding.UTF8.GetBytes(text);
        return all.Length <= 8 ? all : all[..8];
    }

    /// <summary>DES-ECB, PKCS#7 padding, over the text's UTF-8 bytes.</summary>
    public static byte[] EncryptString(string text, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var des = CreateDes(key);
        return des.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
    }

    /// <exception cref="CryptographicException">The bytes are not whole blocks or their padding is wrong.</exception>
    public static byte[] DecryptBytes(byte[] bytes, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var des = CreateDes(key);
        return des.DecryptEcb(bytes, PaddingMode.PKCS7);
    }

    public static string DecryptString(byte[] bytes, byte[] key) => Encoding.UTF8.GetString(DecryptBytes(bytes, key));

    public static string UrlBase64EncodingWithDES(string text, byte[] key) => UrlBase64Encoding(EncryptString(text, key));

    /// <summary>
    /// HMAC-SHA256 (keyed with the signing key's UTF-8 bytes) of method, path, query and plain body, one
    /// line each, in URL-safe Base64. URL and method are read from the platform request as it will be sent.
    /// </summary>
    public static string Signature(WebRequest webRequest, string signKey)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        ArgumentNullException.ThrowIfNull(signKey);
        var request = webRequest.request ?? throw new InvalidOperationException("the call has no platform request to sign");
        string body = webRequest.body is string text && text.Length > 0 ? text : "";
        string message = SignedMessage(request.Method, request.Url, body);
        return UrlBase64Encoding(HMACSHA256.HashData(Encoding.UTF8.GetBytes(signKey), Encoding.UTF8.GetBytes(message)));
    }

    /// <summary>method "\n" path "\n" query "\n" body, with path and query cut from the URL.</summary>
    internal static string SignedMessage(string method, string url, string body)
    {
        string query = "";
        int mark = url.IndexOf('?');
        if (mark > 0)
        {
            query = url[(mark + 1)..];
            url = url[..mark];
        }

        int scheme = url.IndexOf("//", StringComparison.Ordinal);
        int slash = url.IndexOf('/', scheme < 0 ? 0 : scheme + 2);
        if (slash < 0) throw new ArgumentException("a signed URL needs a path after its host", nameof(url));
        string path = url[slash..];

        return string.Concat(method, "\n", path, "\n", query, "\n", body);
    }

    /// <summary>The web API's response object as the type the caller asked for.</summary>
    /// <exception cref="InvalidCastException">The object is not of that type.</exception>
    public static T ChangeType<T>(object? value)
    {
        if (value is T typed) return typed;
        if (value is null && default(T) is null) return default!;
        throw new InvalidCastException(
            $"a {value?.GetType().Name ?? "null"} response cannot be read as {typeof(T).Name}");
    }

    /// <summary>Debug hook; writes nothing.</summary>
    public static void PrintResp(WebResponse response, string body)
    {
    }

    /// <summary>End of the network promise chains: a failure in a continuation stops the chain and is logged with its cause.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Engine.Diagnostics.Log.Exception("Net", exception, "a network answer could not be handled");
    }

    private static DES CreateDes(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != 8) throw new CryptographicException($"a DES key is 8 bytes, this one has {key.Length}");
        var des = DES.Create();
        try
        {
            des.Key = key;
            // ECB never reads the vector; it is the key, as on the other side of the wire.
            des.IV = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}
