using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Async;

namespace NetLayer;

/// <summary>
/// The network-time service: a plain GET answered with {"currentTime": ms since 1970 UTC}. Its calls carry
/// no timestamp, signature or common parameters; a transport failure or a time-out brings up the retry
/// prompt.
/// </summary>
public sealed class NetworkTimeWebApi : ConfigWebApi
{
    public const string TimePath = "/adv_time/time/getCurrentTime";

    public NetworkTimeWebApi(ServerPrefixCfg? cfg)
        : base(cfg)
    {
    }

    /// <summary>As long as the AB-test centre's: a server that takes the call and never answers must not hold loading, or the game under its busy indicator, for ever.</summary>
    public override float TimeOut => NetOptions.Current.TimeSeconds;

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
            long milliseconds = (JsonNode.Parse(response.msg) as JsonObject)?["currentTime"]?.GetValue<long>()
                ?? throw new FormatException("the time answer has no \"currentTime\"");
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
