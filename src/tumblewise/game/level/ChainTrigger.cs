using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// The trigger of a chain lock: counts the balls inside it at once (a counted ball is renamed
/// "Ball"), and when <see cref="finalCount"/> are in, switches off its parent, the lock, which
/// lets them through. A ball that leaves takes the name of the last object that entered.
/// </summary>
public sealed class ChainTrigger : Behaviour
{
    public const string CountedName = "Ball";

    /// <summary>Shows "/" and the count needed.</summary>
    public TextMesh3D? finalScore;

    /// <summary>Shows the balls inside now.</summary>
    public TextMesh3D? baseScore;

    public int baseCount;
    public int finalCount;

    /// <summary>The name of the last object that entered.</summary>
    public string balName = "";

    protected override void Start()
    {
        if (finalScore is not null) finalScore.Text = "/" + finalCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        balName = go.Name;
        if (!BallRules.IsBall(go) || go.Name == CountedName) return;
        Log.Debug("Level", $"chain lock {GameObject.Name}: {balName} in");
        go.Name = CountedName;
        baseCount++;
        if (baseCount == finalCount && Transform.Parent is { } lockObject) lockObject.GameObject.SetActive(false);
        ShowCount();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!BallRules.IsBall(go) || go.Name != CountedName) return;
        go.Name = balName;
        baseCount = Math.Max(0, baseCount - 1);
        ShowCount();
    }

    private void ShowCount()
    {
        if (baseScore is not null) baseScore.Text = baseCount.ToString(CultureInfo.InvariantCulture);
    }
}
