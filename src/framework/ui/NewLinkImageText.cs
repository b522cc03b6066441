using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A text with small pictures inline, written as
/// &lt;quad name="coin" width=48 offset=-6,4&gt;&lt;/quad&gt; (width, vertical offset, optional extra room
/// before the picture; numbers may end in %, meaning a share of the font size). Each picture is a
/// child image placed after the character before it; the text engine keeps the picture's room free
/// in the line, so the glyphs after it move right and line alignment counts it. The markup can be
/// written into <see cref="text"/> or straight into <see cref="Text.Value"/>; Value then holds the
/// drawn form.
/// </summary>
public class NewLinkImageText : Text
{
    private static StringBuilder s_TextBuilder => s_TextBuilderLocal.Value;
    private static readonly WorldLocal<StringBuilder> s_TextBuilderLocal = new(() => new StringBuilder());
    private static StringBuilder s_ShownBuilder => s_ShownBuilderLocal.Value;
    private static readonly WorldLocal<StringBuilder> s_ShownBuilderLocal = new(() => new StringBuilder());
    private static readonly Regex s_ImageRegex = new(
        @"<quad name=""(.+?)"" width=(-?\d*\.?\d+%?) offset=(-?\d*\.?\d+%?)(?:,(-?\d*\.?\d+%?))?></quad>",
        RegexOptions.Singleline | RegexOptions.CultureInvariant);

    /// <summary>Sprites to fall back on: by name, else by the picture's index.</summary>
    public Sprite[] placeHolder = Array.Empty<Sprite>();

    /// <summary>Moves every picture right by this much.</summary>
    public float offset_X;

    /// <summary>Extra width counted in <see cref="preferredWidth"/>.</summary>
    public float leftWidthOffset;

    /// <summary>Kept for templates; line alignment always counts the pictures' room here.</summary>
    public bool alignmentNotUse;

    /// <summary>Finds a picture's sprite by name; set by the owner.</summary>
    public Func<string, Sprite?>? funLoadSprite;

    // Child images reused for pictures; copied (and pointed at the copy's children) with the object.
    private readonly List<Image> m_ImagesPool = new();
    private string? m_Text;
    private string? m_Shown;

    [NonCloned] private readonly List<Picture> m_ImagesVertexIndex = new();
    [NonCloned] private readonly List<int> lineGroups = new();
    [NonCloned] private readonly List<float> offset = new();
    [NonCloned] private readonly List<float> offset2 = new();
    [NonCloned] private string m_FinalText = "";
    [NonCloned] private bool m_Parsed;
    [NonCloned] private (string?, Vector2, int, TextAnchor, float) m_LaidOut;

    /// <summary>A picture of the text: its sprite name, where it sits in the final text and its size.</summary>
    private sealed record Picture(string Name, int Position, float Width, float Height);

    /// <summary>The markup as written, pictures and all.</summary>
    public string text
    {
        get
        {
            Sync();
            return m_Text ?? "";
        }
        set
        {
            m_Text = value ?? "";
            Rebuild();
        }
    }

    /// <summary>The text with the picture markup removed.</summary>
    public string FinalText
    {
        get
        {
            Sync();
            return m_FinalText;
        }
    }

    /// <summary>The pool's images in use, in picture order.</summary>
    public IReadOnlyList<Image> Pictures
    {
        get
        {
            Sync();
            Layout(force: false);
            return m_ImagesPool.Take(m_ImagesVertexIndex.Count).ToList();
        }
    }

    /// <summary>Width of the text on one line with every picture, its extra room and <see cref="leftWidthOffset"/>.</summary>
    public float preferredWidth
    {
        get
        {
            Sync();
            float w = TextMeasure.Measurer.Measure(m_FinalText, Style, float.PositiveInfinity).X;
            for (int i = 0; i < m_ImagesVertexIndex.Count; i++) w += m_ImagesVertexIndex[i].Width + offset2[i];
            return w + leftWidthOffset;
        }
    }

    protected override void LateUpdate()
    {
        Sync();
        Layout(force: false);
    }

    private void Sync()
    {
        if (RichMarkup.TakeUp(ref m_Text, m_Shown, Value, m_Parsed)) Rebuild();
    }

    private void Rebuild()
    {
        m_FinalText = GetFinalText(m_Text ?? "");
        m_Shown = s_ShownBuilder.ToString();
        Value = m_Shown;
        // Outside a world (a template) the pictures wait until the text is live.
        m_Parsed = GameObject.IsLive;
        if (m_Parsed) Layout(force: true);
    }

    /// <summary>Removes every picture from the text, readying a pool image for each.</summary>
    protected virtual string GetFinalText(string source)
    {
        m_ImagesVertexIndex.Clear();
        offset.Clear();
        offset2.Clear();
        float fontSize = ResolvedFontSize;
        int k = 0;
        RichMarkup.Rewrite(source, s_ImageRegex, s_TextBuilder, s_ShownBuilder, match =>
        {
            string name = match.Groups[1].Value;
            float width = Number(match.Groups[2].Value, fontSize);
            float dy = Number(match.Groups[3].Value, fontSize);
            float dx = match.Groups[4].Success ? Number(match.Groups[4].Value, fontSize) : 0f;

            Sprite? sprite = null;
            if (GameObject.IsLive)
            {
                var image = PoolImage(k);
                if (image.Sprite is null || image.Sprite.Name != name)
                    image.Sprite = funLoadSprite?.Invoke(name)
                        ?? placeHolder.FirstOrDefault(s => s is not null && s.Name == name)
                        ?? (k < placeHolder.Length ? placeHolder[k] : null);
                sprite = image.Sprite;
            }
            float height = sprite is { Width: > 0 } ? width * sprite.Height / sprite.Width : width;

            m_ImagesVertexIndex.Add(new Picture(name, s_TextBuilder.Length, width, height));
            offset.Add(dy);
            offset2.Add(dx);
            // The drawn form keeps the picture's room free without naming a picture for the renderer.
            s_ShownBuilder.Append(CultureInfo.InvariantCulture, $"<quad width={width} height=0 offset=0,{dx}></quad>");
            k++;
        });
        for (int i = k; i < m_ImagesPool.Count; i++)
            if (EngineObject.IsAlive(m_ImagesPool[i])) m_ImagesPool[i].GameObject.SetActive(false);
        return s_TextBuilder.ToString();
    }

    /// <summary>Places the pictures where the laid-out text leaves room for them.</summary>
    private void Layout(bool force)
    {
        if (GameObject.RectTransform is not { } rt) return;
        var key = (m_Shown, rt.Size, ResolvedFontSize, Alignment, offset_X);
        if (!force && key == m_LaidOut) return;
        m_LaidOut = key;
        if (m_ImagesVertexIndex.Count == 0) return;

        // The final text with one placeholder per picture, tags dropped.
        var withPictures = new StringBuilder(m_FinalText.Length + m_ImagesVertexIndex.Count);
        int from = 0;
        foreach (var p in m_ImagesVertexIndex)
        {
            withPictures.Append(m_FinalText, from, p.Position - from).Append(TextLineLayout.Picture);
            from = p.Position;
        }
        withPictures.Append(m_FinalText, from, m_FinalText.Length - from);
        var plain = TextLineLayout.StripTags(withPictures.ToString(), out _);

        var at = new List<(int PlainIndex, int Picture)>();
        for (int i = 0; i < plain.Length; i++)
            if (plain[i] == TextLineLayout.Picture && at.Count < m_ImagesVertexIndex.Count) at.Add((i, at.Count));
        float Room(int plainIndex)
        {
            int n = at.FindIndex(a => a.PlainIndex == plainIndex);
            return n < 0 ? 0f : m_ImagesVertexIndex[n].Width + offset2[n];
        }
        var layout = TextLineLayout.For(this, plain, Room);

        lineGroups.Clear();
        foreach (var (plainIndex, n) in at)
        {
            var p = m_ImagesVertexIndex[n];
            int line = layout.LineOf(plainIndex);
            lineGroups.Add(line);
            float x = layout.X(line, plainIndex) + offset2[n] + p.Width / 2 + offset_X;
            float y = layout.LineBottom(line) + p.Height / 2 + offset[n];
            var image = PoolImage(n);
            var irt = image.RectTransform;
            irt.AnchorMin = irt.AnchorMax = rt.Pivot;
            irt.Pivot = new Vector2(0.5f, 0.5f);
            irt.SizeDelta = new Vector2(p.Width, p.Height);
            irt.AnchoredPosition = new Vector2(x, y);
            image.GameObject.SetActive(true);
        }
    }

    private Image PoolImage(int index)
    {
        m_ImagesPool.RemoveAll(i => !EngineObject.IsAlive(i));
        while (m_ImagesPool.Count <= index)
        {
            var go = new GameObject("Picture" + m_ImagesPool.Count, rect: true) { Layer = GameObject.Layer };
            go.Transform.SetParent(Transform, worldPositionStays: false);
            var image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            m_ImagesPool.Add(image);
        }
        return m_ImagesPool[index];
    }

    /// <summary>A template number: decimal, possibly negative; with a trailing % a share of the font size.</summary>
    private static float Number(string s, float fontSize)
    {
        bool percent = s.EndsWith('%');
        if (percent) s = s[..^1];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return 0f;
        return percent ? v / 100f * fontSize : v;
    }

    protected override void OnDestroy()
    {
        foreach (var image in m_ImagesPool)
            if (image is not null) image.Sprite = null;
        m_ImagesPool.Clear();
    }
}
