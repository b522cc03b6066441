using System.Globalization;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>The subtraction gate "-" n: destroys the next n balls that enter, then switches itself off. Child 1 is the label.</summary>
public sealed class Subtraction : Behaviour
{
    /// <summary>Balls still to destroy.</summary>
    public int n;

    private TextMesh3D? _label;

    protected override void Start()
    {
        _label = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject.GetComponent<TextMesh3D>() : GetComponentInChildren<TextMesh3D>();
        ShowLabel();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject;
        if (!BallRules.IsBall(ball)) return;
        var gm = GameManager.instance;
        n--;
        if (gm is not null) gm.count--;
        BallRules.Remove(ball, gm);
        if (n == 0) GameObject.SetActive(false);
        gm?.PlayCreateBallAudio();
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (_label is not null) _label.Text = "-" + n.ToString(CultureInfo.InvariantCulture);
    }
}
