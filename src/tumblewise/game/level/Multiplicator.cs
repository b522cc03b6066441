using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;

namespace Tumblewise;

/// <summary>
/// The multiplier gate "X" n: every ball that enters becomes n balls. The entering ball is taken
/// as the gate's child (so the gate never multiplies it twice, nor the balls it makes); the gate
/// closes once it has processed as many balls as the level held just before the first one came.
/// Child 0 is the body (it takes the gate material), child 1 the label.
/// </summary>
public sealed class Multiplicator : Behaviour
{
    /// <summary>The factor.</summary>
    public int n;

    /// <summary>Balls credited so far (n per processed ball).</summary>
    public int ballCount;

    /// <summary>The level's ball count just before the first ball arrived.</summary>
    public int startCount;

    /// <summary>The first ball has arrived.</summary>
    public bool isMulti;

    /// <summary>Rest scales of the label and of the body.</summary>
    public Vector3[] defS = new Vector3[2];

    /// <summary>The label (child 1) and the body (child 0).</summary>
    public Transform?[] sObjs = new Transform?[2];

    public TextMesh3D? text;
    public Routine? PlayCreateBallAudioCor;

    private static readonly Vector3 PulseGrowth = new(0.15f, 0.15f, 0f);

    protected override void Start()
    {
        var body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var label = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        text ??= label?.GameObject.GetComponent<TextMesh3D>();
        if (text is not null) text.Text = "X" + n.ToString(CultureInfo.InvariantCulture);
        if (body?.GameObject.GetComponent<MeshRenderer>() is { } renderer && GameManager.instance?.GetMaterial(n) is { } material)
            renderer.Material = material;
        sObjs = new[] { label, body };
        defS = new[] { label?.LocalScale ?? Vector3.One, body?.LocalScale ?? Vector3.One };
    }

    protected override void Update()
    {
        if (!isMulti && GameManager.instance is { } gm) startCount = gm.count;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject;
        if (ball.Tag != "Ball" || ball.Transform.Parent == Transform) return;
        if (GameManager.instance is not { } gm) return;
        PlayCreateBallAudio();
        StartCoroutine(BuildA());
        for (int i = 0; i < n; i++)
        {
            isMulti = true;
            ballCount++;
            gm.count++;
            ball.Transform.SetParent(Transform);
            if (ballCount == startCount * n && GetComponent<Collider>() is { } volume) volume.Enabled = false;
        }
    }

    /// <summary>Creates the n new balls at the gate, growing from nothing: one in the frame of the hit, then two a frame.</summary>
    private IEnumerator BuildA()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.ballList.Count == 0) yield break;
        for (int i = 0; i < n; i++)
        {
            // The last template is kept for the start balls.
            var template = gm.ballList[GameRandom.Range(0, gm.ballList.Count - 1)];
            gm.newBalList.Add(BallRules.Spawn(template, Transform.Position, Transform));
            if (i % 2 == 0) yield return new NextFrame();
        }
    }

    /// <summary>A short swell of the label and the body with the ball sound; requests while it runs are dropped.</summary>
    private void PlayCreateBallAudio()
    {
        if (PlayCreateBallAudioCor is { IsRunning: true }) return;
        PlayCreateBallAudioCor = StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        for (int k = 0; k < sObjs.Length; k++)
        {
            if (sObjs[k] is not { } t) continue;
            var rest = defS[k];
            Tweens.Kill(t);
            Tweens.Sequence().SetTarget(t)
                .Append(t.ScaleTo(rest + PulseGrowth, 0.08f))
                .Append(t.ScaleTo(rest, 0.08f));
        }
        GameAudio.PlayClip(2);
        yield return new WaitForSeconds(0.15f);
        PlayCreateBallAudioCor = null;
    }
}
