using Engine.UI;

namespace Common.GameCore;

/// <summary>A graphic that draws nothing but takes touches: a transparent touch blocker.</summary>
public sealed class UIBlank : Graphic
{
}
