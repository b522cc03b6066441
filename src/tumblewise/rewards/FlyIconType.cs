namespace Tumblewise.UI;

/// <summary>What a fly-in swarm carries; the type changes its timing, scatter and scale, not its picture.</summary>
public enum FlyIconType
{
    Gem,
    Cash = 1,
    Key = 2,
}
