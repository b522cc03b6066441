using System.Collections.Concurrent;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Engine.Text;

/// <summary>
/// Finds the fonts for every script the game writes in (Noto families, from known files under
/// the font folders or through fontconfig) and picks a typeface per code point, with system
/// fallback. Never fails for a missing font: the default typeface stands in and
/// <see cref="MissingScripts"/> says what cannot be drawn. Thread-safe.
/// </summary>
public sealed class FontLibrary
{
    private static readonly Lazy<FontLibrary> SharedInstance = new(() => new FontLibrary());

    /// <summary>Folders searched for font files by default.</summary>
    public static IReadOnlyList<string> DefaultDirectories { get; } = BuildDefaultDirectories();

    /// <summary>The process-wide library over the system's fonts.</summary>
    public static FontLibrary Shared => SharedInstance.Value;

    private static readonly (FontScript Script, int Sample)[] Samples =
    [
        (FontScript.Latin, 'A'),
        (FontScript.Cyrillic, 'Ж'),
        (FontScript.Greek, 'Ω'),
        (FontScript.Thai, 'ก'),
        (FontScript.Japanese, 'あ'),
        (FontScript.Korean, '한'),
        (FontScript.SimplifiedChinese, '语'),
        (FontScript.TraditionalChinese, '語'),
    ];

    private readonly bool _useSystemFonts;
    private readonly object _gate = new();
    private readonly Dictionary<(FontScript, bool), SKTypeface?> _faces = [];
    private readonly ConcurrentDictionary<long, FontFace> _byCodePoint = new();
    private readonly ConcurrentDictionary<(SKTypeface, int), bool> _coverage = new();
    private readonly ConcurrentDictionary<(SKTypeface, float), (float, float, float)> _metrics = new();
    private readonly Dictionary<SKTypeface, SKFont> _probeFonts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string, int, SKFontStyleSlant), SKTypeface> _systemFaces = [];
    private int _warningTaken;

    /// <summary>A library over the system's fonts.</summary>
    public FontLibrary() : this(DefaultDirectories, useSystemFonts: true)
    {
    }

    /// <summary>
    /// A library that looks for the Noto files in <paramref name="fontDirectories"/> (searched
    /// recursively) and, when <paramref name="useSystemFonts"/>, asks fontconfig for the families
    /// and for fallback faces.
    /// </summary>
    public FontLibrary(IEnumerable<string> fontDirectories, bool useSystemFonts)
    {
        _useSystemFonts = useSystemFonts;
        Fallback = SKTypeface.Default;
        var files = FindFiles(fontDirectories ?? []);
        foreach (var script in Enum.GetValues<FontScript>())
        {
            foreach (var bold in (ReadOnlySpan<bool>)[false, true])
                _faces[(script, bold)] = LoadFace(script, bold, files);
        }

        var missing = new List<FontScript>();
        foreach (var (script, sample) in Samples)
        {
            var face = Resolve(sample, bold: false, RegionOf(script));
            if (GlyphOf(face.Typeface, sample) == 0)
                missing.Add(script);
        }
        MissingScripts = missing;
        Emoji = LoadEmoji(files);
        Warning = missing.Count == 0 ? null : BuildWarning(missing);
    }

    /// <summary>The colour emoji face (Noto Color Emoji), or null when none is installed: emoji then draw from fallback faces or as boxes.</summary>
    public SKTypeface? Emoji { get; }

    /// <summary>The typeface that stands in when nothing better exists.</summary>
    public SKTypeface Fallback { get; }

    /// <summary>Scripts that no available font can draw.</summary>
    public IReadOnlyList<FontScript> MissingScripts { get; }

    /// <summary>One line naming the missing scripts and the Debian packages that bring them; null when none is missing.</summary>
    public string? Warning { get; }

    /// <summary>Hands out <see cref="Warning"/> once per library, so it is logged once.</summary>
    public bool TryTakeWarning(out string warning)
    {
        warning = Warning ?? string.Empty;
        return Warning is not null && Interlocked.Exchange(ref _warningTaken, 1) == 0;
    }

    /// <summary>The main face for a script (bold variant when asked and present), or <see cref="Fallback"/>.</summary>
    public SKTypeface GetTypeface(FontScript script, bool bold = false)
    {
        lock (_gate)
            return _faces[(script, bold)] ?? _faces[(script, false)] ?? Fallback;
    }

    /// <summary>The typeface that draws <paramref name="codePoint"/>; language picks regional CJK forms.</summary>
    public SKTypeface TypefaceFor(int codePoint, bool bold = false, string? language = null) =>
        Resolve(codePoint, bold, RegionFromLanguage(language)).Typeface;

    internal FontFace Resolve(int codePoint, bool bold, CjkRegion region)
    {
        var key = (long)codePoint | (bold ? 1L << 32 : 0) | ((long)region << 33);
        if (_byCodePoint.TryGetValue(key, out var hit))
            return hit;
        FontFace face;
        lock (_gate)
            face = ResolveSlow(codePoint, bold, region);
        _byCodePoint[key] = face;
        return face;
    }

    /// <summary>Ascent, descent (both positive, pixels) and leading of a face at a size (cached).</summary>
    internal (float Ascent, float Descent, float Leading) MetricsOf(SKTypeface typeface, float size)
    {
        // Sizes are open-ended (tweened labels); keep the table small rather than exact.
        if (_metrics.Count > 4096)
            _metrics.Clear();
        return _metrics.GetOrAdd((typeface, size), static k => MeasureMetrics(k.Item1, k.Item2));
    }

    private static (float Ascent, float Descent, float Leading) MeasureMetrics(SKTypeface typeface, float size)
    {
        using var font = new SKFont(typeface, size);
        var m = font.Metrics;
        var ascent = -m.Ascent;
        var descent = m.Descent;
        if (!(ascent > 0) || !float.IsFinite(ascent))
            ascent = size * 0.8f;
        if (!(descent >= 0) || !float.IsFinite(descent))
            descent = size * 0.2f;
        return (ascent, descent, float.IsFinite(m.Leading) ? MathF.Max(0, m.Leading) : 0);
    }

    /// <summary>Whether the typeface has a glyph for the code point (cached).</summary>
    internal bool Covers(SKTypeface typeface, int codePoint) =>
        _coverage.GetOrAdd((typeface, codePoint), k => GlyphOf(k.Item1, k.Item2) != 0);

    internal SKShaper ShaperFor(SKTypeface typeface)
    {
        lock (_gate)
        {
            if (!_shapers.TryGetValue(typeface, out var shaper))
                _shapers[typeface] = shaper = new SKShaper(typeface);
            return shaper;
        }
    }

    internal static CjkRegion RegionFromLanguage(string? language)
    {
        if (string.IsNullOrWhiteSpace(language))
            return CjkRegion.None;
        var tag = language.Trim().Replace('_', '-').ToLowerInvariant();
        if (tag.StartsWith("ja", StringComparison.Ordinal))
            return CjkRegion.Japanese;
        if (tag.StartsWith("ko", StringComparison.Ordinal))
            return CjkRegion.Korean;
        if (!tag.StartsWith("zh", StringComparison.Ordinal))
            return CjkRegion.None;
        return tag.Contains("tw") || tag.Contains("hk") || tag.Contains("mo") || tag.Contains("hant")
            ? CjkRegion.Traditional
            : CjkRegion.Simplified;
    }

    private FontFace ResolveSlow(int cp, bool bold, CjkRegion region)
    {
        var script = ScriptOf(cp, region);
        var preferred = FaceOf(script, bold);
        if (preferred is { } p && GlyphOf(p.Typeface, cp) != 0)
            return p;
        var primary = FaceOf(FontScript.Latin, bold);
        if (primary is { } l && GlyphOf(l.Typeface, cp) != 0)
            return l;
        var fallback = new FontFace(Fallback, bold && Fallback.FontWeight < 600);
        // Spaces and format characters never need a font hunt.
        if (cp < 0x21 || char.IsControl((char)Math.Min(cp, 0xFFFF)) || IsFormat(cp))
            return primary ?? fallback;
        if (_useSystemFonts && SystemMatch(cp, bold, region) is { } sys)
            return new FontFace(sys, bold && sys.FontWeight < 600);
        if (GlyphOf(Fallback, cp) != 0)
            return fallback;
        // Nothing draws it: keep the run in the main face so layout stays stable.
        return preferred ?? primary ?? fallback;
    }

    private FontFace? FaceOf(FontScript script, bool bold)
    {
        if (bold && _faces[(script, true)] is { } b)
            return new FontFace(b, false);
        return _faces[(script, false)] is { } r ? new FontFace(r, bold) : null;
    }

    private SKTypeface? SystemMatch(int cp, bool bold, CjkRegion region)
    {
        string[] langs = region switch
        {
            CjkRegion.Japanese => ["ja"],
            CjkRegion.Korean => ["ko"],
            // "zh-Hans"/"zh-Hant" would give the Japanese face here; region tags pick the right one.
            CjkRegion.Simplified => ["zh-CN"],
            CjkRegion.Traditional => ["zh-TW"],
            _ => [],
        };
        try
        {
            var tf = SKFontManager.Default.MatchCharacter(null, bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
                SKFontStyleWidth.Normal, SKFontStyleSlant.Upright, langs, cp);
            if (tf is null || GlyphOf(tf, cp) == 0)
                return null;
            var key = (tf.FamilyName, tf.FontWeight, tf.FontSlant);
            if (_systemFaces.TryGetValue(key, out var known))
                return known;
            _systemFaces[key] = tf;
            return tf;
        }
        catch (Exception)
        {
            // A broken font configuration must not stop the game; the default face is used.
            return null;
        }
    }

    private ushort GlyphOf(SKTypeface typeface, int cp)
    {
        lock (_gate)
        {
            if (!_probeFonts.TryGetValue(typeface, out var font))
                _probeFonts[typeface] = font = new SKFont(typeface, 12);
            return font.GetGlyph(cp);
        }
    }

    private SKTypeface? LoadFace(FontScript script, bool bold, IReadOnlyDictionary<string, string> files)
    {
        var (file, index, family) = script switch
        {
            FontScript.Thai => (bold ? "NotoSansThai-Bold.ttf" : "NotoSansThai-Regular.ttf", 0, "Noto Sans Thai"),
            FontScript.Japanese => (CjkFile(bold), 0, "Noto Sans CJK JP"),
            FontScript.Korean => (CjkFile(bold), 1, "Noto Sans CJK KR"),
            FontScript.SimplifiedChinese => (CjkFile(bold), 2, "Noto Sans CJK SC"),
            FontScript.TraditionalChinese => (CjkFile(bold), 3, "Noto Sans CJK TC"),
            _ => (bold ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf", 0, "Noto Sans"),
        };
        try
        {
            if (files.TryGetValue(file, out var path) && SKTypeface.FromFile(path, index) is { } fromFile)
                return fromFile;
            if (!_useSystemFonts)
                return null;
            var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
            var tf = SKFontManager.Default.MatchFamily(family, style);
            // fontconfig answers with a substitute for unknown families; only the real family counts.
            if (tf is null || !string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                return null;
            return bold && tf.FontWeight < 600 ? null : tf;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private SKTypeface? LoadEmoji(IReadOnlyDictionary<string, string> files)
    {
        try
        {
            if (files.TryGetValue(EmojiFile, out var path) && SKTypeface.FromFile(path) is { } fromFile)
                return fromFile;
            if (!_useSystemFonts)
                return null;
            var tf = SKFontManager.Default.MatchFamily("Noto Color Emoji");
            return tf is not null && string.Equals(tf.FamilyName, "Noto Color Emoji", StringComparison.OrdinalIgnoreCase) ? tf : null;
        }
        catch (Exception)
        {
            // A broken emoji font is no emoji font; the clusters draw as boxes.
            return null;
        }
    }

    private const string EmojiFile = "NotoColorEmoji.ttf";

    private static string CjkFile(bool bold) => bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc";

    [ProcessWide("a fixed table of font file names, only read")]
    private static readonly HashSet<string> WantedFiles = new(StringComparer.OrdinalIgnoreCase)
    {
        "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf",
        "NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", EmojiFile,
    };

    private static Dictionary<string, string> FindFiles(IEnumerable<string> directories)
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 };
        foreach (var dir in directories)
        {
            try
            {
                if (string.IsNullOrWhiteSpace(dir) || !Directory.Exists(dir))
                    continue;
                foreach (var path in Directory.EnumerateFiles(dir, "Noto*", options))
                {
                    var name = Path.GetFileName(path);
                    if (WantedFiles.Contains(name))
                        found.TryAdd(name, path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is simply not a source of fonts.
            }
        }
        return found;
    }

    private static IReadOnlyList<string> BuildDefaultDirectories()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var list = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        return list;
    }

    private static string BuildWarning(List<FontScript> missing)
    {
        var packages = new List<string>();
        if (missing.Any(s => s is FontScript.Latin or FontScript.Cyrillic or FontScript.Greek or FontScript.Thai))
            packages.Add("fonts-noto-core");
        if (missing.Any(s => s is FontScript.Japanese or FontScript.Korean or FontScript.SimplifiedChinese or FontScript.TraditionalChinese))
            packages.Add("fonts-noto-cjk");
        return $"No font for {string.Join(", ", missing)} text; install the Debian package{(packages.Count > 1 ? "s" : "")} {string.Join(" ", packages)}.";
    }

    private static CjkRegion RegionOf(FontScript script) => script switch
    {
        FontScript.Japanese => CjkRegion.Japanese,
        FontScript.Korean => CjkRegion.Korean,
        FontScript.SimplifiedChinese => CjkRegion.Simplified,
        FontScript.TraditionalChinese => CjkRegion.Traditional,
        _ => CjkRegion.None,
    };

    internal static FontScript ScriptOf(int cp, CjkRegion region)
    {
        if (cp is >= 0x0E00 and <= 0x0E7F)
            return FontScript.Thai;
        if (cp is >= 0x0400 and <= 0x052F or >= 0x1C80 and <= 0x1C8F or >= 0x2DE0 and <= 0x2DFF or >= 0xA640 and <= 0xA69F)
            return FontScript.Cyrillic;
        if (cp is >= 0x0370 and <= 0x03FF or >= 0x1F00 and <= 0x1FFF)
            return FontScript.Greek;
        var hangul = cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF;
        if (hangul || IsCjk(cp))
        {
            return region switch
            {
                CjkRegion.Korean => FontScript.Korean,
                CjkRegion.Simplified => FontScript.SimplifiedChinese,
                CjkRegion.Traditional => FontScript.TraditionalChinese,
                CjkRegion.Japanese => FontScript.Japanese,
                _ => hangul ? FontScript.Korean : FontScript.Japanese,
            };
        }
        return FontScript.Latin;
    }

    /// <summary>Han, kana, CJK punctuation and full-width forms (Hangul excluded).</summary>
    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FDF      // radicals
            or >= 0x3000 and <= 0x30FF     // CJK punctuation, hiragana, katakana
            or >= 0x3190 and <= 0x31FF     // kanbun, strokes, katakana extension
            or >= 0x3200 and <= 0x4DBF     // enclosed, compatibility, extension A
            or >= 0x4E00 and <= 0x9FFF     // unified ideographs
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F     // compatibility forms
            or >= 0xFF00 and <= 0xFFEF     // half- and full-width forms
            or >= 0x20000 and <= 0x3FFFF;  // supplementary ideographs

    private static bool IsFormat(int cp) =>
        cp is 0x00AD or >= 0x200B and <= 0x200F or >= 0x2028 and <= 0x202E or >= 0x2060 and <= 0x206F or 0xFEFF
            or >= 0xFE00 and <= 0xFE0F;
}
