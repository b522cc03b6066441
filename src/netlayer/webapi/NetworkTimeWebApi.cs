using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Async;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// The network-time service: a plain GET answered with {"currentTime": ms since 1970 UTC}. Its calls carry
/// no timestamp, signature or common parameters; a transport failure or a time-out brings up the retry
/// prompt, and so does an answer that is not that object or whose time is not sane (see
/// <see cref="IsSane"/>).
/// </summary>
public sealed class NetworkTimeWebApi : ConfigWebApi
{
    public const string TimePath = "/adv_time/time/getCurrentTime";

    /// <summary>Earliest network time taken: no server answering today can be earlier.</summary>
    public static readonly DateTime SaneFrom = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>First network time no longer taken.</summary>
    public static readonly DateTime SaneUntil = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly float _timeOut;

    public NetworkTimeWebApi(ServerPrefixCfg? cfg, NetOptions? options = null)
        : base(cfg)
    {
        _timeOut = (options ?? NetOptions.Current).TimeSeconds;
    }

    /// <summary>
    /// A time-out of its own, short enough for a waiting player: a server that takes the call and
    /// never answers must not hold loading, or the game under its busy indicator, for long.
    /// </summary>
    public override float TimeOut => _timeOut;

    /// <summary>
    /// Whether a network time is taken: from 2020 up to 2100. It checks that the answer is a time of
    /// this century at all, not whether it agrees with the device clock, which network time is there
    /// to overrule.
    /// </summary>
    public static bool IsSane(long milliseconds) =>
        milliseconds >= (long)(SaneFrom - DateTime.UnixEpoch).TotalMilliseconds
        && milliseconds < (long)(SaneUntil - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The milliseconds of an answer body, or why it has none that can be taken.</summary>
    public static string? ReadTime(string body, out long milliseconds)
    {
        milliseconds = 0;
        JsonNode? root;
        try { root = JsonNode.Parse(body); }
        catch (JsonException e) { return $"not JSON ({e.Message})"; }
        if (root is not JsonObject answer) return "not a JSON object";
        if (answer["currentTime"] is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
            return "no number \"currentTime\"";
        if (!value.TryGetValue(out milliseconds))
        {
            // A real number: whole milliseconds only, and only in range.
            if (!value.TryGetValue<double>(out var real) || real != Math.Floor(real) || real < long.MinValue || real >= long.MaxValue)
                return $"\"currentTime\" {value.ToJsonString()} is not a whole number of milliseconds";
            milliseconds = (long)real;
        }
        if (!IsSane(milliseconds))
        {
            string shown = milliseconds > -62135596800000L && milliseconds < 253402300800000L
                ? DateTime.UnixEpoch.AddMilliseconds(milliseconds).ToString("yyyy'-'MM'-'dd' 'HH':'mm':'ss", CultureInfo.InvariantCulture)
                : milliseconds.ToString(CultureInfo.InvariantCulture) + " ms";
            return $"network time {shown} refused: outside {SaneFrom.Year} to {SaneUntil.Year}";
        }
        return null;
    }

    public override string? CheckAnswer(PlatformRequest answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return ReadTime(answer.DownloadBuffer?.Text ?? "", out _);
    }

    public override void OnRequestSend(WebRequest request, long timestamp)
    {
    }

    public override void PrepareBuilder(RequestBuilder builder)
    {
    }

    /// <summary>(true, server time counted from the epoch, no zone conversion) or (false, the device's local now).</summary>
    public Promise<(bool ok, DateTime time)> GetUtcTime(bool bIndicator)
    {
        var builder = RequestBuilder.Create(TimePath, "GET").SetSync(true).SetInterrupt(true).SetIndicator(bIndicator);
        var result = new Promise<(bool ok, DateTime time)>();
        Send<NetworkTimeResponse>(builder).Then(response =>
        {
            if (!response.bOK)
            {
                result.Resolve((false, Engine.Time.Time.LocalNow));
                return;
            }
            // The answer's form was checked when it came; one that still does not read is a failed call.
            if (ReadTime(response.msg, out long milliseconds) is { } why)
            {
                Log.Warning("Net", $"network time: {why}");
                result.Resolve((false, Engine.Time.Time.LocalNow));
                return;
            }
            result.Resolve((true, TimeUtil.ToDateTime(milliseconds)));
        }).Catch(HttpUtils.LogException);
        return result;
    }

    /// <summary>As <see cref="GetUtcTime"/>, with the server time converted to the device's local time.</summary>
    public Promise<(bool ok, DateTime time)> GetLocalTime(bool bIndicator)
    {
        var result = new Promise<(bool ok, DateTime time)>();
        GetUtcTime(bIndicator).Then(answer =>
        {
            result.Resolve(answer.ok
                ? (true, TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(answer.time, DateTimeKind.Utc), TimeZoneInfo.Local))
                : (false, Engine.Time.Time.LocalNow));
        }).Catch(HttpUtils.LogException);
        return result;
    }

    public override T HandleResp<T>(RequestBuilder builder, WebResponse response)
    {
        var result = new NetworkTimeResponse { srcResponse = response, bOK = false };
        var platform = response.request.request;
        if (response.action == RespAction.Completed && platform is { IsHttpError: false, ResponseCode: 200 })
        {
            result.msg = platform.DownloadBuffer?.Text ?? "";
            result.bOK = true;
        }
        return HttpUtils.ChangeType<T>(result);
    }
}
