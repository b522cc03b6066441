using System.Globalization;

namespace Engine.Text;

/// <summary>A straight-alpha RGBA colour, 8 bits a channel.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static TextColor Black => new(0, 0, 0);
    public static TextColor White => new(255, 255, 255);
    public static TextColor Transparent => new(0, 0, 0, 0);

    /// <summary>Colour as RRGGBBAA hexadecimal, the form links write into their colour tag.</summary>
    public string ToHex() => $"{R:X2}{G:X2}{B:X2}{A:X2}";

    /// <summary>The colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public TextColor WithAlphaScaled(float factor) =>
        this with { A = (byte)Math.Clamp(MathF.Round(A * factor), 0, 255) };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (the leading '#' is optional) or a colour
    /// name as rich text accepts it ("red", "white", ...). Returns false for anything else.
    /// </summary>
    public static bool TryParse(string? value, out TextColor color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(value))
            return false;
        var s = value.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
            s = s[1..^1];
        if (Names.TryGetValue(s, out color))
            return true;
        var hex = s.StartsWith('#') ? s[1..] : s;
        if (hex.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        switch (hex.Length)
        {
            case 3:
                color = new TextColor(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 4:
                color = new TextColor(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                return true;
            case 6:
                color = new TextColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                color = new TextColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
        }
    }

    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);

    // The colour names the rich-text markup of the content accepts.
    [ProcessWide("a fixed table of colour names, only read")]
    private static readonly Dictionary<string, TextColor> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255),
        ["black"] = new(0, 0, 0),
        ["blue"] = new(0, 0, 255),
        ["brown"] = new(165, 42, 42),
        ["cyan"] = new(0, 255, 255),
        ["darkblue"] = new(0, 0, 160),
        ["fuchsia"] = new(255, 0, 255),
        ["green"] = new(0, 128, 0),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["lightblue"] = new(173, 216, 230),
        ["lime"] = new(0, 255, 0),
        ["magenta"] = new(255, 0, 255),
        ["maroon"] = new(128, 0, 0),
        ["navy"] = new(0, 0, 128),
        ["olive"] = new(128, 128, 0),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["red"] = new(255, 0, 0),
        ["silver"] = new(192, 192, 192),
        ["teal"] = new(0, 128, 128),
        ["white"] = new(255, 255, 255),
        ["yellow"] = new(255, 255, 0),
    };
}
