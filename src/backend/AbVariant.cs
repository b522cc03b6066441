namespace Tumblewise.Backend;

/// <summary>One variant of an AB test: its share of players and the "cfgs" the game receives.</summary>
/// <param name="CfgsJson">The "cfgs" value as compact JSON text, handed to the game unchanged.</param>
internal sealed record AbVariant(string Name, int Weight, string CfgsJson);
