using Engine.Core;

namespace Common.GameCore;

/// <summary>One link of a <see cref="NewLinkText"/>: where it is in the rewritten text, its name, colour and boxes.</summary>
public sealed class HrefInfo
{
    /// <summary>First glyph vertex (4 vertices a character).</summary>
    public int startIndex;

    /// <summary>Last glyph vertex.</summary>
    public int endIndex;

    /// <summary>First character in the rewritten text.</summary>
    public int charStartIndex;

    /// <summary>End of the link's characters in the rewritten text (exclusive).</summary>
    public int charEndIndex;

    public string name = "";

    /// <summary>The link asked for its underline to sit lower.</summary>
    public bool isAddUnderLineDistance;

    public Color linkTextColor;

    /// <summary>Rectangles covering the link in the text's local space, one per line it spans.</summary>
    public readonly List<Rect> boxes = new();
}
