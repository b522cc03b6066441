using System.Globalization;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>
/// The division gate "÷ " n: of every n balls the first n − 1 are destroyed and the n-th passes.
/// A ball is divided once in its life (it is renamed "DivBall"), by whichever division gate it meets first.
/// Child 1 is the label.
/// </summary>
public sealed class Division : Behaviour
{
    public const string DividedName = "DivBall";

    /// <summary>The divisor.</summary>
    public int n;

    /// <summary>Balls seen since the last one let through.</summary>
    public int count;

    protected override void Start()
    {
        var label = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject.GetComponent<TextMesh3D>() : GetComponentInChildren<TextMesh3D>();
        if (label is not null) label.Text = "÷ " + n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject;
        if (!BallRules.IsBall(ball) || ball.Name == DividedName) return;
        var gm = GameManager.instance;
        ball.Name = DividedName;
        count++;
        if ((float)count / n < 1f)
        {
            BallRules.Remove(ball, gm);
            if (gm is not null) gm.count--;
        }
        else
        {
            count = 0;
        }
        gm?.PlayCreateBallAudio();
    }
}
