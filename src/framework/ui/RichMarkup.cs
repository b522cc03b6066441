using System.Text;
using System.Text.RegularExpressions;

namespace Common.GameCore;

/// <summary>
/// What the rich texts (<see cref="NewLinkText"/>, <see cref="NewLinkImageText"/>) do alike: they keep the markup
/// as written beside the drawn form they put into Value, and rewrite the markup into the reported and the drawn
/// form in one pass.
/// </summary>
internal static class RichMarkup
{
    /// <summary>
    /// Whether the text must be rebuilt. Markup written straight into Value since the last rewrite becomes the new
    /// <paramref name="markup"/>; a copy whose Value is still the drawn form keeps the markup it came with.
    /// </summary>
    public static bool TakeUp(ref string? markup, string? shown, string? value, bool parsed)
    {
        if (parsed && value == shown) return false;
        if (markup is null || value != shown) markup = value ?? "";
        return true;
    }

    /// <summary>
    /// Copies <paramref name="source"/> into both builders, cleared first, except for the matches of
    /// <paramref name="tag"/>: each is handed to <paramref name="rewrite"/>, which appends what stands in its place.
    /// </summary>
    public static void Rewrite(string source, Regex tag, StringBuilder reported, StringBuilder shown, Action<Match> rewrite)
    {
        reported.Clear();
        shown.Clear();
        int index = 0;
        foreach (Match match in tag.Matches(source))
        {
            reported.Append(source, index, match.Index - index);
            shown.Append(source, index, match.Index - index);
            rewrite(match);
            index = match.Index + match.Length;
        }
        reported.Append(source, index, source.Length - index);
        shown.Append(source, index, source.Length - index);
    }
}
