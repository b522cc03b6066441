using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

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

    /// <summary>A swell of the label and the body is under way; balls arriving meanwhile start none.</summary>
    public bool IsPulsing { get; private set; }

    /// <summary>Length of each half of the swell (out, then back), and the wait before the next one may start.</summary>
    public const float PulseHalfSeconds = 0.08f;
    public const float PulseGapSeconds = 0.15f;

    private static readonly Vector3 PulseGrowth = new(0.15f, 0.15f, 0f);
    private double _pulseStart;
    private bool _pulseShown = true;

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
        // The wait ends in the first frame past it; balls of that frame's physics still found it running.
        if (IsPulsing && World.Current.Time.GameTime >= _pulseStart + PulseGapSeconds) IsPulsing = false;
    }

    protected override void LateUpdate()
    {
        if (!_pulseShown) ShowPulse((float)(World.Current.Time.GameTime - _pulseStart));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = other.GameObject;
        if (ball.Tag != "Ball" || ball.Transform.Parent == Transform) return;
        if (GameManager.instance is not { } gm) return;
        PlayCreateBallAudio();
        // The n new balls, growing from nothing: one in the frame of the hit, then two a frame.
        gm.MakeAtGate(this);
        for (int i = 0; i < n; i++)
        {
            isMulti = true;
            ballCount++;
            gm.count++;
            ball.Transform.SetParent(Transform);
            if (ballCount == startCount * n && GetComponent<Collider>() is { } volume) volume.Enabled = false;
        }
    }


    /// <summary>One new ball at the gate, of a colour drawn from all but the last template (kept for the start balls).</summary>
    internal void MakeBall(GameManager gm)
    {
        var template = gm.ballList[GameRandom.Range(0, gm.ballList.Count - 1)];
        gm.newBalList.Add(BallRules.Spawn(template, Transform.Position, Transform));
    }

    /// <summary>A short swell of the label and the body with the ball sound; requests while it runs are dropped.</summary>
    private void PlayCreateBallAudio()
    {
        if (IsPulsing) return;
        IsPulsing = true;
        _pulseStart = World.Current.Time.GameTime;
        _pulseShown = false;
        GameAudio.PlayClip(2);
    }

    /// <summary>Out to the rest scale plus the growth and back, each half eased out.</summary>
    private void ShowPulse(float t)
    {
        bool back = t >= PulseHalfSeconds;
        float u = Math.Clamp((back ? t - PulseHalfSeconds : t) / PulseHalfSeconds, 0f, 1f);
        float e = 1f - (1f - u) * (1f - u);
        bool done = back && u >= 1f;
        for (int k = 0; k < sObjs.Length; k++)
        {
            if (sObjs[k] is not { } obj || k >= defS.Length) continue;
            var rest = defS[k];
            obj.LocalScale = done ? rest : back ? rest + PulseGrowth * (1f - e) : rest + PulseGrowth * e;
        }
        _pulseShown = done;
    }
}
