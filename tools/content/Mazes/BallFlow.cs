namespace Tumblewise.Content.Mazes;

/// <summary>
/// The gate arithmetic for a clump of balls that moves through a maze together: every gate it passes
/// acts on every ball of it. Balls a division gate let through are counted apart, since no division
/// gate acts on them again.
/// </summary>
public readonly record struct BallFlow(int Plain, int Divided, int Peak, bool Stuck)
{
    public static BallFlow Start(int balls) => new(balls, 0, balls, false);

    public int Total => Plain + Divided;

    public bool Dead => Total == 0;

    public BallFlow Through(GateKind kind, int n)
    {
        switch (kind)
        {
            case GateKind.Multiply:
                {
                    // Each processed ball adds n; the gate closes once it has taken the whole clump.
                    int plain = Plain + Total * Math.Max(0, n);
                    return this with { Plain = plain, Peak = Math.Max(Peak, plain + Divided) };
                }
            case GateKind.Subtract:
                {
                    int take = Math.Min(Math.Max(0, n), Total);
                    int fromPlain = Math.Min(take, Plain);
                    return this with { Plain = Plain - fromPlain, Divided = Divided - (take - fromPlain) };
                }
            default:
                {
                    // Of every n undivided balls the n-th passes; divided ones pass untouched.
                    int survivors = n <= 1 ? Plain : Plain / n;
                    return this with { Plain = 0, Divided = Divided + survivors };
                }
        }
    }

    public BallFlow Through(GateSpec gate) => Through(gate.Kind, gate.N);

    /// <summary>A lock opens only for a clump clearly larger than it needs (balls spread out as they roll).</summary>
    public BallFlow ThroughLock(int finalCount) => Total >= LockMargin(finalCount) ? this : this with { Stuck = true };

    public BallFlow IntoSink() => this with { Plain = 0, Divided = 0 };

    public static int LockMargin(int finalCount) => (int)MathF.Ceiling(finalCount * 1.5f);
}
