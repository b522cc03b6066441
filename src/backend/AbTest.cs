using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Tumblewise.Backend;

/// <summary>
/// An AB test with weighted variants. A device's first variant of a test version comes from its id's
/// bucket; the back-end records it and answers the recorded one from then on (<see cref="AssignmentBook"/>).
/// </summary>
internal sealed class AbTest
{
    [ThreadStatic]
    [ProcessWide("per-thread hash of the back-end service, which serves many devices at once")]
    private static IncrementalHash? t_sha256;

    private readonly AbVariant[] m_variants;
    private readonly long m_totalWeight;

    public AbTest(int id, string name, IReadOnlyList<AbVariant> variants, int version = 1, bool answerFixed = false)
    {
        Id = id;
        Name = name;
        Version = version;
        AnswerFixed = answerFixed;
        m_variants = [.. variants];
        m_totalWeight = m_variants.Sum(v => (long)v.Weight);
        if (m_totalWeight <= 0)
            throw new ArgumentException($"AB test {id} has no variant with a weight above 0.", nameof(variants));
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>The test's version: devices keep their recorded variant within a version; a new version buckets them again.</summary>
    public int Version { get; }

    /// <summary>One answer fixed for everyone by the run (not an experiment): nothing is recorded for it.</summary>
    public bool AnswerFixed { get; }

    public IReadOnlyList<AbVariant> Variants => m_variants;

    /// <summary>
    /// The variant of device <paramref name="aid"/>: a bucket from SHA-256 of "aid:testId" (stable across
    /// processes and machines, unlike string hash codes) laid over the cumulative weights.
    /// </summary>
    public AbVariant Pick(string aid) => m_variants[PickIndex(aid)];

    /// <summary>The position of the variant named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < m_variants.Length; i++)
        {
            if (string.Equals(m_variants[i].Name, name, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    /// <summary>The position of <see cref="Pick"/>'s variant in <see cref="Variants"/>.</summary>
    public int PickIndex(string aid)
    {
        ulong bucket = Bucket(aid, Id) % (ulong)m_totalWeight;
        for (int i = 0; i < m_variants.Length; i++)
        {
            if (bucket < (ulong)m_variants[i].Weight)
                return i;
            bucket -= (ulong)m_variants[i].Weight;
        }

        throw new InvalidOperationException("Bucket outside the weights."); // unreachable: bucket < total
    }

    [SkipLocalsInit] // every stack buffer here is written before it is read
    internal static ulong Bucket(string aid, int testId)
    {
        Span<char> id = stackalloc char[11];
        testId.TryFormat(id, out int idLength, provider: System.Globalization.CultureInfo.InvariantCulture);
        int byteCount = Encoding.UTF8.GetByteCount(aid) + 1 + idLength;
        byte[]? rented = null;
        Span<byte> utf8 = byteCount <= 512
            ? stackalloc byte[byteCount]
            : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(byteCount)).AsSpan(0, byteCount);
        try
        {
            // The UTF-8 text of "aid:testId".
            int at = Encoding.UTF8.GetBytes(aid, utf8);
            utf8[at++] = (byte)':';
            Encoding.UTF8.GetBytes(id[..idLength], utf8[at..]);

            // A context per thread: the one-shot hash sets one up in OpenSSL on every call, and that contends across threads.
            IncrementalHash sha256 = t_sha256 ??= IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha256.AppendData(utf8);
            Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
            sha256.GetHashAndReset(hash);
            return BinaryPrimitives.ReadUInt64BigEndian(hash);
        }
        finally
        {
            if (rented is not null)
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
