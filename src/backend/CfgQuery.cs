namespace Tumblewise.Backend;

/// <summary>The parts of an accepted "/cfg" request that shape the answer.</summary>
/// <param name="Cid">Centre identifier of the game's configuration ("cid").</param>
/// <param name="Ids">Test ids from "sid" in the order sent, repeats included (they decide the member names).</param>
/// <param name="Aid">Device id ("aid"), the seed of the variant buckets.</param>
internal sealed record CfgQuery(int Cid, int[] Ids, string Aid);
