using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Async;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// The AB-test centre: a signed GET "/cfg" whose answer is DES-enciphered JSON. The last good answer is
/// kept in the preference store, so a failed fetch falls back to what an earlier run received.
/// </summary>
public sealed class ABTestCenterWebApi : ConfigWebApi
{
    private const string Channel = "Net";
    private const string NoData = "[]";

    /// <summary>The "cfgs" JSON text of each test id from the last completed <see cref="RequestABTest"/>.</summary>
    public readonly Dictionary<int, string> abTestDict = new();

    private readonly float _timeOut;

    public ABTestCenterWebApi(ServerPrefixCfg? cfg, NetOptions? options = null)
        : base(cfg)
    {
        _timeOut = (options ?? NetOptions.Current).AbSeconds;
    }

    public override string? SignHeader => "X-Signature";

    public override float TimeOut => _timeOut;

    /// <summary>
    /// The answer must be Base64 of DES cipher text of a JSON object with a boolean "success" and, when
    /// that is true, an object "datas"; anything else is a failed call, and the cached answer serves.
    /// </summary>
    public override string? CheckAnswer(PlatformRequest answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        string plain;
        try
        {
            plain = HttpUtils.DecryptString(Convert.FromBase64String((answer.DownloadBuffer?.Text ?? "").Trim()), DesKey);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return $"not an enciphered answer ({e.GetType().Name})";
        }
        JsonNode? root;
        try { root = JsonNode.Parse(plain); }
        catch (JsonException) { return "the deciphered answer is not JSON"; }
        if (root is not JsonObject obj) return "the deciphered answer is not a JSON object";
        if (obj["success"] is not JsonValue success || success.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            return "no boolean \"success\"";
        if (success.GetValue<bool>() && obj["datas"] is not JsonObject) return "no object \"datas\"";
        return null;
    }

    /// <summary>Fetches the assignments of <paramref name="ids"/>; resolves with whether the centre answered successfully.</summary>
    /// <exception cref="InvalidOperationException">The device information has no "did"; nothing was queued.</exception>
    public Promise<bool> RequestABTest(int cid, int[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var builder = RequestBuilder.Create("/cfg", "GET").SetIndicator(false).SetSync(true).SetInterrupt(false);
        builder.SetQuery("cid", cid);
        builder.SetQuery("sid", string.Join(",", ids.Select(id => id.ToString(CultureInfo.InvariantCulture))));

        var result = new Promise<bool>();
        Send<ABTestCenterResponse>(builder).Then(response =>
        {
            UpdateCache(response, ids);
            result.Resolve(response.bOK);
        }).Catch(HttpUtils.LogException);
        return result;
    }

    /// <summary>The "cfgs" JSON text held for <paramref name="id"/>, or "[]".</summary>
    public string GetABDataById(int id) => abTestDict.TryGetValue(id, out var cfgs) ? cfgs : NoData;

    /// <summary>The centre's own parameters, replacing the common ones entirely.</summary>
    public override void PrepareBuilder(RequestBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var face = AppFace.Instance;
        string did = ReadDid(face.GetDevicesInfo());
        builder.SetQuery("gzip", 0);
        builder.SetQuery("cversion", face.GetVersionCode());
        builder.SetQuery("local", face.GetCountryCode());
        builder.SetQuery("utm_source", face.GetUtmSource());
        builder.SetQuery("entrance", 1);
        builder.SetQuery("cdays", face.GetRealInstallDays());
        builder.SetQuery("isupgrade", face.isUpgradeUser() ? 1 : 2);
        builder.SetQuery("aid", did);
        builder.SetQuery("user_from", face.GetUserFrom());
        builder.SetQuery("prodkey", ApiKey);
        builder.SetQuery("campaign", face.GetCampaign());
    }

    public override T HandleResp<T>(RequestBuilder builder, WebResponse response)
    {
        var result = new ABTestCenterResponse { srcResponse = response, bOK = false };
        var platform = response.request.request;
        if (response.action == RespAction.Completed && platform is { IsHttpError: false })
        {
            try
            {
                string text = platform.DownloadBuffer?.Text ?? "";
                string plain = HttpUtils.DecryptString(Convert.FromBase64String(text.Trim()), DesKey);
                if (platform.ResponseCode == 200)
                {
                    var answer = JsonNode.Parse(plain) as JsonObject
                        ?? throw new JsonException("the answer is not a JSON object");
                    result.data = answer["datas"];
                    result.bOK = answer["success"] is JsonValue success
                        ? success.GetValue<bool>()
                        : throw new JsonException("the answer has no \"success\" flag");
                }
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException
                                          or JsonException or InvalidOperationException or ArgumentException)
            {
                Log.Error(Channel, $"AB-test answer unreadable ({e.GetType().Name}): {e.Message}");
            }
        }
        return HttpUtils.ChangeType<T>(result);
    }

    private void UpdateCache(ABTestCenterResponse response, int[] ids)
    {
        var prefs = CommonPrefsMgr.Instance;
        if (response.bOK)
        {
            prefs.LastABTestJson = response.data?.ToJsonString() ?? "null";
        }
        else
        {
            Log.Error(Channel, $"online AB fetch failed, using the previous answer: {prefs.LastABTestJson}");
        }

        string stored = prefs.LastABTestJson;
        if (string.IsNullOrEmpty(stored)) return;

        JsonNode? datas;
        try
        {
            datas = JsonNode.Parse(stored);
        }
        catch (JsonException e)
        {
            // A damaged record must not keep the caller from its answer; the dictionary keeps what it had.
            Log.Error(Channel, $"stored AB answer is not JSON ({e.Message}); AB data left as it was");
            return;
        }

        foreach (int id in ids)
        {
            string member = ids.Length < 2 ? "infos" : string.Format(CultureInfo.InvariantCulture, "infos_{0}", id);
            if ((datas as JsonObject)?[member] is not JsonObject info || !info.TryGetPropertyValue("cfgs", out var cfgs))
            {
                Log.Error(Channel, $"AB answer {stored} has no {member}.cfgs");
                continue;
            }
            abTestDict[id] = cfgs?.ToJsonString() ?? "null";
        }
    }

    private static string ReadDid(string devicesInfo)
    {
        if (string.IsNullOrEmpty(devicesInfo)) throw new InvalidOperationException("device information is empty");
        JsonNode? info;
        try
        {
            info = JsonNode.Parse(devicesInfo);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"device information is not JSON: {e.Message}", e);
        }
        return (info as JsonObject)?["did"] switch
        {
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            JsonValue v => v.ToJsonString(),
            _ => throw new InvalidOperationException("device information has no \"did\""),
        };
    }
}
