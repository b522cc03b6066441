namespace Engine.Text;

/// <summary>Which regional forms Han characters take; follows the language hint.</summary>
internal enum CjkRegion
{
    None,
    Japanese,
    Korean,
    Simplified,
    Traditional,
}
