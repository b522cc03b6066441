using System.Security.Cryptography;
using SkiaSharp;

namespace Tumblewise.Content;

/// <summary>
/// The bold system face the wordmark and glyph badges are drawn with, first match of a short list of
/// rounded or plain sans families. Null when the system has no usable font; the art then falls back to
/// shapes.
/// </summary>
internal static class ArtFonts
{
    private static readonly string[] Families =
        ["Nunito", "Fredoka", "Baloo 2", "Noto Sans", "Open Sans", "DejaVu Sans", "Liberation Sans", "Arial"];

    private static readonly Lazy<(SKTypeface? Face, string Identity)> Resolved = new(Resolve);

    public static SKTypeface? Bold => Resolved.Value.Face;

    /// <summary>Names the face and hashes its data, so a different font counts as a different input.</summary>
    public static string Identity => Resolved.Value.Identity;

    private static (SKTypeface?, string) Resolve()
    {
        var style = new SKFontStyle(SKFontStyleWeight.ExtraBold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
        foreach (string family in Families)
        {
            var face = SKFontManager.Default.MatchFamily(family, style);
            if (face is null || !string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            {
                face?.Dispose();
                continue;
            }
            using var font = new SKFont(face, 10);
            if (font.ContainsGlyphs("Tumblewise$0123456789"))
                return (face, Describe(face));
            face.Dispose();
        }
        return (null, "no font");
    }

    private static string Describe(SKTypeface face)
    {
        using var stream = face.OpenStream(out int index);
        var data = new byte[stream?.Length ?? 0];
        if (stream is not null)
            stream.Read(data, data.Length);
        string hash = Convert.ToHexStringLower(SHA256.HashData(data));
        return $"{face.FamilyName} {face.FontWeight} #{index} {hash}";
    }
}
