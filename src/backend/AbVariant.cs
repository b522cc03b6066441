namespace Tumblewise.Backend;

/// <summary>One variant of an AB test: its share of players and the "cfgs" the game receives.</summary>
/// <param name="CfgsJson">The "cfgs" value as compact JSON text, handed to the game unchanged.</param>
/// <param name="AllOn">The variant that turns the test's feature on soonest, answered to everyone when a run asks for every feature on.</param>
internal sealed record AbVariant(string Name, int Weight, string CfgsJson, bool AllOn = false);
