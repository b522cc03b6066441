using System.Globalization;
using System.Numerics;
using System.Text;
using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tweening;
using Engine.UI;

namespace Tumblewise;

/// <summary>
/// The game's toolbox: the two analytics entry points, clock texts for countdowns, colour parsing,
/// weighted choice and shuffling, UI hit tests, and the pop-in, pop-out and fly-to-counter animations.
/// </summary>
public static class Utils
{
    private const string Channel = "Utils";

    /// <summary>
    /// Canvas units per unit of the burst's spread: the spread radius is given in the world units of
    /// a camera-rendered canvas 1920 units high under a camera of orthographic size 5.
    /// </summary>
    public const float FlySpreadScale = 192f;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ---- analytics ------------------------------------------------------------------------------

    /// <summary>One analytics event; the host receives operationCode, statisticsObject, entrance, tab, remark in that order.</summary>
    public static void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        GameToPlatform.Upload103(operationCode ?? "", statisticsObject ?? "", entrance ?? "", tab ?? "", remark ?? "");

    /// <summary>One attribution event.</summary>
    public static void UploadAf(string parameterNam) => GameToPlatform.UploadAf(parameterNam);

    // ---- time and dates -------------------------------------------------------------------------

    /// <summary>Seconds as "mm:ss", or "hh:mm:ss" from an hour on (hours counted past 24).</summary>
    public static string GetTimeText(double timeValue)
    {
        var t = TimeSpan.FromSeconds(timeValue);
        int d = t.Days, h = t.Hours, m = t.Minutes, s = t.Seconds;
        if (d <= 0 && h <= 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", Hours(t), m, s);
    }

    /// <summary>Seconds as "ssS", "mmM:ssS" or "hhH:mmM:ssS" with unit letters.</summary>
    public static string GetTimeText_sym(double timeValue)
    {
        var t = TimeSpan.FromSeconds(timeValue);
        int d = t.Days, h = t.Hours, m = t.Minutes, s = t.Seconds;
        if (d <= 0 && h <= 0 && m <= 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}s", s);
        if (d <= 0 && h <= 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", m, s);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", Hours(t), m, s);
    }

    private static int Hours(TimeSpan t) => t.Days <= 0 ? t.Hours + 24 * t.Days : (int)t.TotalHours;

    /// <summary>Today's key for daily counters: the game's now in universal time, as yyyy-MM-dd.</summary>
    public static string GetNowDateDayString() =>
        TimeMgr.Instance.NowTime.ToUniversalTime().ToString("yyyy'-'MM'-'dd", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 on the wall-clock value, truncated.</summary>
    public static long ToSecond(DateTime dateTime) => (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    public static DateTime ToDateTimeS(long seconds) => Epoch.AddSeconds(seconds);

    /// <summary>Each number followed by a comma ("1,2,"); empty for no array.</summary>
    public static string IntsToString(int[]? arr)
    {
        if (arr is null) return "";
        var sb = new StringBuilder();
        foreach (var n in arr) sb.Append(n.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    // ---- colours, numbers, lists ----------------------------------------------------------------

    /// <summary>"#RRGGBB", "RRGGBBAA" or with "0x": alpha 255 unless eight digits are given. Unreadable text gives white (logged).</summary>
    public static Color HexToColor(string? hex)
    {
        var digits = (hex ?? "").Replace("0x", "").Replace("#", "");
        if (digits.Length < 6 || !TryByte(digits, 0, out var r) || !TryByte(digits, 2, out var g) || !TryByte(digits, 4, out var b))
        {
            Log.Error(Channel, $"'{hex}' is not a colour");
            return Color.White;
        }
        byte a = 255;
        if (digits.Length == 8 && !TryByte(digits, 6, out a))
        {
            Log.Error(Channel, $"'{hex}' is not a colour");
            return Color.White;
        }
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static bool TryByte(string s, int at, out byte value) =>
        byte.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>The horizontal offset of a fill bar of <paramref name="width"/> at fraction <paramref name="f"/>.</summary>
    public static float GetFillX(float width, float f)
    {
        float x = (f - 1f) * width;
        return x > 0 ? 0 : x;
    }

    /// <summary>An index drawn with probability proportional to its weight; the last index if none is reached.</summary>
    public static int RandomByWeight(IReadOnlyList<float> weights)
    {
        if (weights is null || weights.Count == 0) return -1;
        float total = 0;
        foreach (var w in weights) total += w;
        float u = GameRandom.Value * total;
        float sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum > u) return i;
        }
        return weights.Count - 1;
    }

    public static int RandomByWeight(IReadOnlyList<int> weights) =>
        RandomByWeight(weights?.Select(w => (float)w).ToArray() ?? Array.Empty<float>());

    /// <summary>Shuffles in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int i = GameRandom.Range(0, n);
            (list[i], list[n - 1]) = (list[n - 1], list[i]);
        }
    }

    // ---- UI -------------------------------------------------------------------------------------

    /// <summary>The component <typeparamref name="T"/> on the descendant of <paramref name="go"/> at <paramref name="url"/>; null (logged) if either is missing.</summary>
    public static T? Find<T>(GameObject go, string url) where T : class
    {
        var t = go.Transform.Find(url);
        if (t is null)
        {
            Log.Error(Channel, $"no child at '{url}' under {go.Name}");
            return null;
        }
        var c = t as T ?? t.GameObject.GetComponent<T>();
        if (c is null) Log.Error(Channel, $"'{url}' under {go.Name} has no {typeof(T).Name}");
        return c;
    }

    /// <summary>Whether any interface element lies under the screen point (pixels, origin bottom-left).</summary>
    public static bool IsPointerOverElement(float x, float y) => GetElementsUnderPointer(x, y).Count > 0;

    /// <summary>The interface elements under the screen point, nearest first.</summary>
    public static List<PointerHit> GetElementsUnderPointer(float x, float y) => UIHitTest.RaycastUI(new Vector2(x, y));

    /// <summary>The dialog pop-in: from 0.001, after half a second, to 1.1 and settling at 1.</summary>
    public static Sequence UIOpen(Transform frame)
    {
        frame.LocalScale = new Vector3(0.001f);
        Tweens.Kill(frame);
        return Tweens.Sequence().SetTarget(frame)
            .AppendInterval(0.5f)
            .Append(frame.ScaleTo(1.1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(frame.ScaleTo(1f, 0.05f).SetEase(Ease.OutQuad));
    }

    /// <summary>The pop-out: to 1.1, then to nothing; <paramref name="action"/> runs at the end.</summary>
    public static Sequence UIClose(Transform frame, Action? action)
    {
        Tweens.Kill(frame);
        return Tweens.Sequence().SetTarget(frame)
            .Append(frame.ScaleTo(1.1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(frame.ScaleTo(0f, 0.05f).SetEase(Ease.OutQuad))
            .OnComplete(() => action?.Invoke());
    }

    /// <summary>A burst of <paramref name="count"/> icons flying from start to end under the canvas of <paramref name="eViewType"/>.</summary>
    public static Tween FlyAnim(Vector3 startPos, Vector3 endPos, string templatePath, int count, Action? onComplete, EViewType eViewType)
    {
        var parent = UIMgr.Instance.GetCanvasTrans(eViewType)?.Transform;
        var tween = FlyAnimTween(templatePath, parent, startPos, endPos, count);
        return tween.OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>One icon: it grows in, swells a little and moves to the end, where it is destroyed.</summary>
    public static Tween FlyAnim(Vector3 startPos, Vector3 endPos, string templatePath, float duration, EViewType eViewType)
    {
        var parent = UIMgr.Instance.GetCanvasTrans(eViewType)?.Transform;
        var icon = ResMgr.Instance.GetObjectFromPool(templatePath, parent);
        if (icon is null) return Tweens.Sequence();
        var t = icon.Transform;
        t.Position = startPos;
        t.LocalScale = Vector3.Zero;
        return Tweens.Sequence()
            .Insert(0f, t.ScaleTo(1f, 0.15f))
            .Insert(0.2f, t.ScaleTo(1.2f, 0.2f))
            .Insert(0f, t.MoveTo(endPos, duration).SetEase(Ease.InQuad).OnComplete(() => EngineObject.Destroy(icon)));
    }

    /// <summary>
    /// The icon burst: each icon spreads around the start, then all fly to the end, one a hundredth
    /// of a second after the other, and go back to the pool. The animation returned is the last icon's.
    /// </summary>
    public static Tween FlyAnimTween(string templatePath, Transform? parent, Vector3 start, Vector3 end, int count)
    {
        Tween last = Tweens.Sequence();
        for (int i = 0; i < count; i++)
        {
            var icon = ResMgr.Instance.GetObjectFromPool(templatePath, parent);
            if (icon is null) continue;
            var t = icon.Transform;
            t.Position = start;
            float r = GameRandom.Range(0.1f, 1f);
            var offset = new Vector3(MathF.Cos(30 * i), MathF.Sin(30 * i), 0) * 0.9f * r * FlySpreadScale;
            var spread = t.MoveTo(start + offset, 0.5f).SetEase(Ease.OutSine).SetDelay(GameRandom.Range(0f, 0.01f));
            var collect = t.MoveTo(end, 0.5f).SetEase(Ease.InQuad).SetDelay(0.5f + 0.01f * i)
                .OnComplete(() => ResMgr.Instance.RecycleObject(icon));
            last = Tweens.Sequence().Insert(0f, spread).Insert(0f, collect);
        }
        return last;
    }
}
