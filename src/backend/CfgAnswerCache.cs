using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tumblewise.Backend;

/// <summary>
/// Enciphered "/cfg" answers, ready to send, keyed by what decides them: the member names (ids in the
/// order sent, and whether several were sent) and the variant each id is assigned. Every device in the
/// same variants shares one entry, so DES runs once per assignment instead of once per request.
/// Bounded: past <see cref="Capacity"/> entries the cache starts again empty.
/// </summary>
internal sealed class CfgAnswerCache
{
    public const int DefaultCapacity = 4096;

    private readonly AbTestCatalog m_catalog;
    private readonly DesCipher m_cipher;
    private readonly ConcurrentDictionary<string, byte[]> m_answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]>.AlternateLookup<ReadOnlySpan<char>> m_lookup;

    public CfgAnswerCache(AbTestCatalog catalog, DesCipher cipher, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_catalog = catalog;
        m_cipher = cipher;
        Capacity = capacity;
        m_lookup = m_answers.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Capacity { get; }

    public int Count => m_answers.Count;

    /// <summary>The answer when every device gets its bucket's pick (no recorded assignments).</summary>
    public byte[] Answer(CfgQuery query)
    {
        int[] variants = new int[query.Ids.Length];
        for (int i = 0; i < variants.Length; i++)
            variants[i] = m_catalog.Find(query.Ids[i])?.PickIndex(query.Aid) ?? -1;
        return Answer(query, variants);
    }

    /// <summary>
    /// The Base64 text (UTF-8) of the enciphered answer to <paramref name="query"/>, where
    /// <paramref name="variants"/> holds per id of the query the position of its variant (-1: not held).
    /// </summary>
    [SkipLocalsInit] // every stack buffer here is written before it is read
    public byte[] Answer(CfgQuery query, ReadOnlySpan<int> variants)
    {
        Span<char> key = stackalloc char[MaxKeyLength(query)];
        key = key[..WriteKey(query, variants, key)];
        if (m_lookup.TryGetValue(key, out byte[]? body))
            return body;

        body = Encipher(CfgAnswer.Build(query, variants, m_catalog));
        // A wide spread of id lists must not grow the cache without end; the common assignments come back at once.
        if (m_answers.Count >= Capacity)
            m_answers.Clear();
        return m_answers.GetOrAdd(key.ToString(), body);
    }

    // Up to 32 ids of 10 digits, each with a variant of up to 11 characters and two separators.
    private static int MaxKeyLength(CfgQuery query) => 1 + query.Ids.Length * 23;

    /// <summary>"1" or "n" for one id or several, then " id:variant" per id as the answer lists them (-1: not held).</summary>
    private static int WriteKey(CfgQuery query, ReadOnlySpan<int> variants, Span<char> key)
    {
        int[] ids = query.Ids;
        bool several = ids.Length >= 2;
        key[0] = several ? 'n' : '1';
        int at = 1;
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            // Repeats name no further member; the id lists are short, so a look back is cheaper than a set.
            if (several && Array.IndexOf(ids, id, 0, i) >= 0)
                continue;
            key[at++] = ' ';
            id.TryFormat(key[at..], out int written, provider: CultureInfo.InvariantCulture);
            at += written;
            key[at++] = ':';
            variants[i].TryFormat(key[at..], out written, provider: CultureInfo.InvariantCulture);
            at += written;
        }

        return at;
    }

    private byte[] Encipher(byte[] plain)
    {
        byte[] cipher = m_cipher.Encrypt(plain);
        byte[] body = new byte[Base64.GetMaxEncodedToUtf8Length(cipher.Length)];
        Base64.EncodeToUtf8(cipher, body, out _, out int written);
        return written == body.Length ? body : body[..written];
    }
}
