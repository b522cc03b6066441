using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Tweening;

namespace Tumblewise.UI;

/// <summary>
/// The fly-in: a swarm of icons bursts out where cash was paid, pauses, flies into the cash item of
/// the in-game screen and lands with a punch and a short vibration. The overlay closes itself 3 s
/// after each <see cref="Open(Vector3, Vector3, FlyIconType, int, Action?)"/>; a swarm still in flight
/// then goes with it, whichever call started it.
/// </summary>
public sealed class FlyToastView : BaseView
{
    public const string IconTemplate = "Prefabs/FlyIcon";
    public const float CloseSeconds = 3f;
    public const long VibrateMilliseconds = 50;

    public RectTransform? startPt;
    public RectTransform? endPt;

    /// <summary>The icons currently alive, of every swarm.</summary>
    public readonly List<GameObject> icons = new();

    public override string Path => "Prefabs/FlyToastView";
    public override EViewType ViewType => EViewType.Toast;

    /// <summary>
    /// The interface's world position of a rectangle: its centre in canvas space (units of the
    /// 1080 x 1920 reference canvas, anchors taken into account), whichever view it belongs to.
    /// </summary>
    public static Vector3 PositionOf(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        var centre = (c[0] + c[2]) / 2f;
        return new Vector3(centre, 0f);
    }

    /// <summary>
    /// Sends <paramref name="count"/> icons from <paramref name="start"/> to <paramref name="end"/>
    /// (world positions of the interface, see <see cref="PositionOf"/>); <paramref name="completeCallBack"/>
    /// runs once every icon has arrived.
    /// </summary>
    public void Open(Vector3 start, Vector3 end, FlyIconType iconType, int count, Action? completeCallBack = null)
    {
        Open();
        if (!HasNode || gameObject!.Transform is not RectTransform overlay) return;
        // Icons sit at the overlay's centre anchor, so a canvas point maps to a local one through the overlay alone.
        if (!Matrix3x2.Invert(overlay.CanvasMatrix(), out var toLocal)) return;
        start = Local(start, toLocal);
        end = Local(end, toLocal);
        if (startPt is not null) startPt.LocalPosition = start;
        if (endPt is not null) endPt.LocalPosition = end;
        WaitForSeconds(CloseSeconds, () =>
        {
            // An earlier timer may already have closed the view (the shared-view rule).
            if (UIMgr.GetState<FlyToastView>() == EViewState.Open) Close();
        });

        var (scatter, burst, flight, scale) = Timings(iconType);
        int arrived = 0;
        for (int i = 0; i < count; i++)
        {
            var icon = UIMgr.Instance.LoadTemplate(IconTemplate, gameObject!.Transform);
            if (icon is null) return;
            var t = icon.Transform;
            t.LocalPosition = start;
            t.LocalScale = new Vector3(scale);
            icons.Add(icon);
            // Canvas units: the scatter radius is given in the world units of a 1920-unit-high canvas.
            float r = scatter * Utils.FlySpreadScale;
            var offset = new Vector3(GameRandom.Range(-r, r), GameRandom.Range(-r, r), 0f);
            Tweens.Sequence().SetTarget(t)
                .Append(t.LocalMoveTo(start + offset, burst).SetEase(Ease.OutCubic))
                .AppendInterval(GameRandom.Range(0.2f, 0.8f))
                .Append(t.LocalMoveTo(end, flight).SetEase(Ease.InQuad))
                .Append(t.PunchScale(new Vector3(0.5f), 0.5f, 10, 1f))
                .OnComplete(() =>
                {
                    Arrive(icon);
                    if (++arrived == count) completeCallBack?.Invoke();
                });
        }
    }

    private static Vector3 Local(Vector3 canvasPoint, Matrix3x2 toLocal) =>
        new(Vector2.Transform(new Vector2(canvasPoint.X, canvasPoint.Y), toLocal), 0f);

    /// <summary>Scatter radius, burst and flight seconds and icon scale of a swarm type.</summary>
    public static (float Scatter, float Burst, float Flight, float Scale) Timings(FlyIconType type) =>
        type == FlyIconType.Gem ? (0.6f, 0.1f, 0.2f, 0.8f) : (1f, 0.5f, 0.5f, 1f);

    private void Arrive(GameObject icon)
    {
        AudioMgr.Instance?.Vibrate(VibrateMilliseconds);
        // Out of the flying ones first: the cash item counts what is still on its way.
        icons.Remove(icon);
        EngineObject.Destroy(icon);
        if (UIMgr.InstanceOrNull is not null && UIMgr.GetState<UIGame>() == EViewState.Open) UIMgr.GetView<UIGame>().CashIconLanded();
    }

    public override void Init()
    {
        startPt = Find<RectTransform>("Start");
        endPt = Find<RectTransform>("End");
    }

    public override void OnShow() { }

    public override void UpdateData(int code) { }

    public override void OnClose()
    {
        foreach (var icon in icons)
            if (EngineObject.IsAlive(icon)) EngineObject.Destroy(icon);
        icons.Clear();
    }

    public override void OnDestroy() => OnClose();
}
