namespace Content.Tests;

/// <summary>
/// A second, separately written copy of the table scrambling, so the builder's cipher is checked
/// against something other than itself.
/// </summary>
public static class TableCipher
{
    public static string Unscramble(string scrambled, string key)
    {
        char[] units = scrambled.ToCharArray();
        for (int i = 0, k = 0; i < units.Length; i++, k = k + 1 == key.Length ? 0 : k + 1)
            units[i] = (char)(units[i] ^ key[k]);
        return new string(units);
    }

    public static string Scramble(string text, string key) => Unscramble(text, key);
}
