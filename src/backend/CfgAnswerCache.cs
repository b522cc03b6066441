using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Tumblewise.Backend;

/// <summary>
/// Enciphered "/cfg" answers, ready to send, keyed by what decides them: the member names (ids in the
/// order sent, and whether several were sent) and the variant each id lands in. Every device in the
/// same variants shares one entry, so DES runs once per assignment instead of once per request.
/// Bounded: past <see cref="Capacity"/> entries the cache starts again empty.
/// </summary>
internal sealed class CfgAnswerCache
{
    public const int DefaultCapacity = 4096;

    private readonly AbTestCatalog m_catalog;
    private readonly DesCipher m_cipher;
    private readonly ConcurrentDictionary<string, byte[]> m_answers = new(StringComparer.Ordinal);

    public CfgAnswerCache(AbTestCatalog catalog, DesCipher cipher, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_catalog = catalog;
        m_cipher = cipher;
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count => m_answers.Count;

    /// <summary>The Base64 text (UTF-8) of the enciphered answer to <paramref name="query"/>.</summary>
    public byte[] Answer(CfgQuery query)
    {
        string key = Key(query);
        if (m_answers.TryGetValue(key, out byte[]? body))
            return body;

        body = Encipher(CfgAnswer.Build(query, m_catalog));
        // A wide spread of id lists must not grow the cache without end; the common assignments come back at once.
        if (m_answers.Count >= Capacity)
            m_answers.Clear();
        return m_answers.GetOrAdd(key, body);
    }

    /// <summary>"1" or "n" for one id or several, then "id:variant" per id as the answer lists them (-1: not held).</summary>
    internal string Key(CfgQuery query)
    {
        int[] ids = query.Ids;
        bool several = ids.Length >= 2;
        var key = new StringBuilder(8 + ids.Length * 10);
        key.Append(several ? 'n' : '1');
        HashSet<int>? seen = several ? [] : null;
        foreach (int id in ids)
        {
            if (seen is not null && !seen.Add(id))
                continue;
            AbTest? test = m_catalog.Find(id);
            key.Append(' ').Append(id.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append((test is null ? -1 : test.PickIndex(query.Aid)).ToString(CultureInfo.InvariantCulture));
        }

        return key.ToString();
    }

    private byte[] Encipher(byte[] plain)
    {
        byte[] cipher = m_cipher.Encrypt(plain);
        byte[] body = new byte[Base64.GetMaxEncodedToUtf8Length(cipher.Length)];
        Base64.EncodeToUtf8(cipher, body, out _, out int written);
        return written == body.Length ? body : body[..written];
    }
}
