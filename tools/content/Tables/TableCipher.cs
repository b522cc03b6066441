namespace Tumblewise.Content;

/// <summary>
/// The table scrambling: UTF-16 code unit i of the text is XOR-ed with code unit (i mod key length)
/// of the table key. The operation is its own inverse.
/// </summary>
/// <remarks>
/// With a key of ASCII letters only the low seven bits of a code unit change, so a surrogate stays a
/// surrogate of the same kind and the scrambled text is always valid UTF-16; it can therefore be stored
/// as UTF-8 and read back exactly.
/// </remarks>
public static class TableCipher
{
    public static string Scramble(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentException.ThrowIfNullOrEmpty(key);
        return string.Create(text.Length, (text, key), static (span, state) =>
        {
            var (source, k) = state;
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)(source[i] ^ k[i % k.Length]);
        });
    }

    public static string Unscramble(string text, string key) => Scramble(text, key);
}
