using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Common.GameCore;

/// <summary>
/// A text whose "&lt;a href=name&gt;…&lt;/a&gt;" spans are tappable links, coloured and underlined;
/// a tap on one raises <see cref="onHrefClick"/> with its name. The markup can be written into
/// <see cref="text"/> or straight into <see cref="Text.Value"/>: either way it is rewritten into
/// the form the text engine draws (link colour and underline spelled out on every link), and
/// <see cref="Text.Value"/> then holds that form.
/// </summary>
public class NewLinkText : Text, IPointerClickHandler
{
    private const string AddUnderLineDistance = "<AddUnderLineDistance>";

    private static StringBuilder s_TextBuilder => s_TextBuilderLocal.Value;
    private static readonly WorldLocal<StringBuilder> s_TextBuilderLocal = new(() => new StringBuilder());
    private static StringBuilder s_ShownBuilder => s_ShownBuilderLocal.Value;
    private static readonly WorldLocal<StringBuilder> s_ShownBuilderLocal = new(() => new StringBuilder());
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    private static readonly Regex s_ColorRegex = new(@"<color=#(\w+)>", RegexOptions.CultureInvariant);

    /// <summary>Underline thickness as a fraction of the font size.</summary>
    public float underLineWidth = 0.15f;

    /// <summary>How far the underline sits below the link, in canvas units (negative is down).</summary>
    public float underLineOffset = -5f;

    /// <summary>Colour of links that bring no colour tag of their own.</summary>
    public Color linkTextColor = new(0.1f, 0.45f, 0.95f);
    public bool needLinkTextColor = true;
    public bool needUnderLine = true;

    // The markup as written and the form last put into Value; copied along with the object.
    private string? m_Text;
    private string? m_Shown;

    [NonCloned] private string m_OutputText = "";
    [NonCloned] private readonly List<HrefInfo> m_HrefInfos = new();
    [NonCloned] private UIEvent<string> m_OnHrefClick = new();
    [NonCloned] private bool m_Parsed;

    /// <summary>Raised with the link's name when a link is tapped.</summary>
    public UIEvent<string> onHrefClick
    {
        get => m_OnHrefClick;
        set => m_OnHrefClick = value ?? new UIEvent<string>();
    }

    /// <summary>The markup as written, links and all.</summary>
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

    /// <summary>The text after the link markup was replaced by the links' inner texts (colour tags kept).</summary>
    public string OutputText
    {
        get
        {
            Sync();
            return m_OutputText;
        }
    }

    /// <summary>The links with their boxes in this text's local space, as laid out now.</summary>
    public IReadOnlyList<HrefInfo> HrefInfos
    {
        get
        {
            Sync();
            UpdateBoxes();
            return m_HrefInfos;
        }
    }

    public void SetNeedUnderLineAndTextColor(bool needTextColor, bool needLine)
    {
        needLinkTextColor = needTextColor;
        needUnderLine = needLine;
        Sync();
        Rebuild();
    }

    protected override void LateUpdate() => Sync();

    /// <summary>Takes up markup written straight into Value since the last rewrite.</summary>
    private void Sync()
    {
        // A copy of a rewritten text brings the markup along but not the links, so it rebuilds too.
        if (RichMarkup.TakeUp(ref m_Text, m_Shown, Value, m_Parsed)) Rebuild();
    }

    private void Rebuild()
    {
        m_OutputText = GetOutputText(m_Text ?? "");
        m_Shown = s_ShownBuilder.ToString();
        Value = m_Shown;
        m_Parsed = true;
    }

    /// <summary>
    /// Replaces every link by its inner text and records the links. A link's inner text keeps a
    /// colour tag it brings (that colour becomes the link's); otherwise it is wrapped in the link
    /// colour when <see cref="needLinkTextColor"/>.
    /// </summary>
    protected virtual string GetOutputText(string outputText)
    {
        m_HrefInfos.Clear();
        RichMarkup.Rewrite(outputText, s_HrefRegex, s_TextBuilder, s_ShownBuilder, match =>
        {
            string name = match.Groups[1].Value;
            string content = match.Groups[2].Value;
            bool extraDistance = false;
            if (content.Contains(AddUnderLineDistance, StringComparison.Ordinal))
            {
                content = content.Length > AddUnderLineDistance.Length ? content[AddUnderLineDistance.Length..] : "";
                extraDistance = true;
            }
            var color = linkTextColor;
            bool ownColor = false;
            var colorMatch = s_ColorRegex.Match(content);
            if (colorMatch.Success && Color.TryParse(colorMatch.Groups[1].Value, out var tagged))
            {
                color = tagged;
                ownColor = true;
            }
            else if (colorMatch.Success) ownColor = true;
            else if (needLinkTextColor)
                content = "<color=#" + Hex(linkTextColor) + ">" + content + "</color>";

            var info = new HrefInfo
            {
                startIndex = s_TextBuilder.Length * 4,
                endIndex = (s_TextBuilder.Length + content.Length - 1) * 4 + 3,
                charStartIndex = s_TextBuilder.Length,
                charEndIndex = s_TextBuilder.Length + content.Length,
                name = name,
                isAddUnderLineDistance = extraDistance,
                linkTextColor = ownColor || needLinkTextColor ? color : Color,
            };
            m_HrefInfos.Add(info);
            s_TextBuilder.Append(content);

            // The drawn form spells the link's look out for the text engine.
            s_ShownBuilder.Append("<a href=").Append(name);
            if (!ownColor && !needLinkTextColor) s_ShownBuilder.Append(" color=").Append(Color.ToHex());
            if (!needUnderLine) s_ShownBuilder.Append(" underline=false");
            s_ShownBuilder.Append('>');
            if (extraDistance) s_ShownBuilder.Append(AddUnderLineDistance);
            s_ShownBuilder.Append(content).Append("</a>");
        });
        return s_TextBuilder.ToString();
    }

    /// <summary>Lays the rewritten text out and gathers each link's characters, line by line, into its boxes.</summary>
    private void UpdateBoxes()
    {
        var plain = TextLineLayout.StripTags(m_OutputText, out var map);
        var layout = TextLineLayout.For(this, plain);
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            int a = map[Math.Clamp(info.charStartIndex, 0, m_OutputText.Length)];
            int b = map[Math.Clamp(info.charEndIndex, 0, m_OutputText.Length)];
            info.boxes.AddRange(layout.Boxes(a, b));
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || GameObject.RectTransform is not { } rt) return;
        if (!UIGeometry.ScreenToLocal(rt, eventData.Position, out var local)) return;
        foreach (var info in HrefInfos)
        {
            foreach (var box in info.boxes)
            {
                if (!box.Contains(local)) continue;
                m_OnHrefClick.Invoke(info.name);
                return;
            }
        }
    }

    private static string Hex(Color c) => c.ToHex()[1..];
}
