using System.Security.Cryptography;

namespace Tumblewise.Backend;

/// <summary>DES-ECB with PKCS#7 padding under one key, safe to use from many request threads.</summary>
internal sealed class DesCipher : IDisposable
{
    private readonly byte[] m_key;

    // A DES object is not meant for concurrent use, and creating one per request is wasteful.
    private readonly ThreadLocal<DES> m_des;

    public DesCipher(byte[] key)
    {
        m_key = (byte[])key.Clone();
        m_des = new ThreadLocal<DES>(Create, trackAllValues: true);
        // Fail at start-up, not on the first request, if the platform refuses DES or the key.
        _ = m_des.Value;
    }

    public byte[] Encrypt(ReadOnlySpan<byte> plain) => m_des.Value!.EncryptEcb(plain, PaddingMode.PKCS7);

    public void Dispose()
    {
        foreach (DES des in m_des.Values)
            des.Dispose();
        m_des.Dispose();
    }

    private DES Create()
    {
        var des = DES.Create();
        des.Key = m_key;
        return des;
    }
}
