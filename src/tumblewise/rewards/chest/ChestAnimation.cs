using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Tumblewise.UI;

/// <summary>
/// The chest's animation player, with its two clips: "ChestWin_Before" (closed, rocking gently to
/// invite a tap) and "ChestWin_After" (the lid flies open in a burst of light and the reward rises).
/// Clips are built from tweens on the chest's children "Closed", "Opened", "Glow" and "Reward".
/// </summary>
public sealed class ChestAnimation : Behaviour
{
    public const string Before = "ChestWin_Before";
    public const string After = "ChestWin_After";

    /// <summary>The clip last played.</summary>
    public string Clip { get; private set; } = "";

    // Where the reward rests; a clip cut short must not leave it moved.
    private Vector3? _rewardHome;

    public void Play(string clip)
    {
        Clip = clip;
        var closed = Part("Closed");
        var opened = Part("Opened");
        var glow = Part("Glow");
        var reward = Part("Reward");
        foreach (var t in new[] { closed, opened, glow, reward })
            if (t is not null) Tweens.Kill(t);
        if (reward is not null)
        {
            _rewardHome ??= reward.LocalPosition;
            reward.LocalPosition = _rewardHome.Value;
        }

        if (clip == Before)
        {
            Show(opened, false);
            Show(glow, false);
            Show(reward, false);
            if (closed is null) return;
            Show(closed, true);
            closed.LocalScale = Vector3.One;
            closed.LocalEulerAngles = new Vector3(0, 0, -4);
            // A slow rock with a pause, offset per chest so two chests do not move in step.
            float lag = Transform.LocalPosition.X > 0 ? 0.35f : 0f;
            Tweens.Sequence().SetTarget(closed)
                .AppendInterval(lag)
                .Append(closed.LocalRotateTo(new Vector3(0, 0, 4), 0.45f).SetEase(Ease.InOutSine))
                .Append(closed.LocalRotateTo(new Vector3(0, 0, -4), 0.45f).SetEase(Ease.InOutSine))
                .AppendInterval(0.6f - lag)
                .SetLoops(-1);
            return;
        }
        if (clip != After) return;

        if (closed is not null)
        {
            closed.LocalEulerAngles = Vector3.Zero;
            Tweens.Sequence().SetTarget(closed)
                .Append(closed.ScaleTo(new Vector3(1.15f, 0.85f, 1f), 0.12f).SetEase(Ease.OutQuad))
                .OnComplete(() => Show(closed, false));
        }
        if (opened is not null)
        {
            Show(opened, true);
            opened.LocalScale = new Vector3(0.6f);
            Tweens.Sequence().SetTarget(opened)
                .AppendInterval(0.12f)
                .Append(opened.ScaleTo(1.12f, 0.18f).SetEase(Ease.OutBack))
                .Append(opened.ScaleTo(1f, 0.1f).SetEase(Ease.OutQuad));
        }
        if (glow is not null)
        {
            Show(glow, true);
            glow.LocalScale = Vector3.Zero;
            glow.LocalEulerAngles = Vector3.Zero;
            Tweens.Sequence().SetTarget(glow).AppendInterval(0.1f).Append(glow.ScaleTo(1f, 0.3f).SetEase(Ease.OutQuad));
            glow.LocalRotateTo(new Vector3(0, 0, -360), 8f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetTarget(glow);
        }
        if (reward is not null)
        {
            Show(reward, true);
            var home = reward.LocalPosition;
            reward.LocalPosition = home + new Vector3(0, 80, 0);
            reward.LocalScale = new Vector3(0.3f);
            Tweens.Sequence().SetTarget(reward)
                .AppendInterval(0.2f)
                .Append(reward.LocalMoveTo(home, 0.35f).SetEase(Ease.OutBack))
                .Insert(0.2f, reward.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack));
        }
    }

    private Transform? Part(string name) => Transform.Find(name);

    private static void Show(Transform? t, bool on)
    {
        if (t is not null && t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
    }
}
