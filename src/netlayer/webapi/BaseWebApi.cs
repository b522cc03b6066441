using System.Globalization;
using System.Text.Json;
using Engine.Async;
using Engine.Diagnostics;

namespace NetLayer;

/// <summary>
/// Turns a <see cref="RequestBuilder"/> into a call on the wire: common parameters, the platform request
/// with enciphered body and standard headers, timestamp and signature at send time, the sync or the
/// parallel queue, and the API's own typed response.
/// </summary>
public class BaseWebApi
{
    private static readonly JsonSerializerOptions s_conditionsJson = new() { IncludeFields = true };

    private BaseHttpClient? m_client;
    private MultiRequestHub? m_reqHub;
    private string? m_deviceInfo;

    /// <summary>Scheme, host and any base path put before every path.</summary>
    public virtual string Prefix { get; } = "";

    /// <summary>Sent as "api_key".</summary>
    public virtual string ApiKey { get; } = "";

    /// <summary>The 8-byte DES key of bodies and enciphered parameters.</summary>
    public virtual byte[] DesKey { get; } = Array.Empty<byte>();

    /// <summary>Name of the signature header; null for an API that does not sign.</summary>
    public virtual string? SignHeader { get; }

    /// <summary>HMAC key of the signature.</summary>
    public virtual string SignKey { get; } = "";

    /// <summary>Default time-out of the API's calls in seconds; 0 means none.</summary>
    public virtual float TimeOut { get; }

    public BaseHttpClient Client => m_client ??= new BaseHttpClient();

    public MultiRequestHub ReqHub => m_reqHub ??= new MultiRequestHub(8);

    /// <summary>The app's device information, enciphered once per API object.</summary>
    public string DeviceInfo => m_deviceInfo ??= HttpUtils.UrlBase64EncodingWithDES(AppFace.Instance.GetDevicesInfo(), DesKey);

    public Promise<WebResponse> Send(RequestBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        PrepareBuilder(builder);
        var request = builder.CreateWebRequest(Prefix, TimeOut);
        request.onReqSend = OnRequestSend;
        request.answerCheck = CheckAnswer;
        request.AssemblePlatformRequest = AssemblePlatformRequest;
        AssemblePlatformRequest(request, false);

        var promise = new Promise<WebResponse>();
        request.promise = promise;
        if (builder.sync) SyncRequestHub.Instance.HandleSend(Client, request);
        else ReqHub.SendInternal(Client, request);
        return promise;
    }

    public Promise<T> Send<T>(RequestBuilder builder)
    {
        var result = new Promise<T>();
        Send(builder).Then(response =>
        {
            var flow = response.request.FlowContext;
            if (flow.bSync && flow.bIndicator) AppFace.Instance.ShowIndicator(false);
            result.Resolve(HandleResp<T>(builder, response));
        }).Catch(HttpUtils.LogException);
        return result;
    }

    /// <summary>
    /// Builds the platform request (first time only: method and enciphered POST body), then sets the URL
    /// without timestamp, a new download buffer and the headers, standard ones first.
    /// </summary>
    public virtual void AssemblePlatformRequest(WebRequest webRequest, bool retry)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        if (!retry || webRequest.request is null)
        {
            var created = new PlatformRequest(webRequest.method);
            if (webRequest.method == "POST" && webRequest.body is string text && text.Length > 0)
                created.UploadBuffer = new UploadBuffer(HttpUtils.EncryptString(text, DesKey));
            webRequest.request = created;
        }

        var request = webRequest.request;
        request.Url = webRequest.url;
        request.DownloadBuffer = new DownloadBuffer();
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        foreach (var (name, value) in webRequest.headers)
            request.SetRequestHeader(name, value);
    }

    /// <summary>Adds this attempt's timestamp to the URL and signs the result.</summary>
    public virtual void OnRequestSend(WebRequest request, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(request);
        var platform = request.request ?? throw new InvalidOperationException("the call has no platform request");
        string url = platform.Url;
        string format = url.IndexOf('?') >= 1 ? "{0}&timestamp={1}" : "{0}?timestamp={1}";
        platform.Url = string.Format(CultureInfo.InvariantCulture, format, url, timestamp);

        if (string.IsNullOrEmpty(SignHeader))
        {
            // Without a header name there is nowhere to put the signature; the call still goes out.
            Log.Warning("Net", $"{GetType().Name} signs its calls but names no signature header");
            return;
        }
        platform.SetRequestHeader(SignHeader, HttpUtils.Signature(request, SignKey));
    }

    /// <summary>Common parameters after the caller's own: "api_key", "device" and, when set, "conditions".</summary>
    public virtual void PrepareBuilder(RequestBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetQuery("api_key", ApiKey);
        builder.SetQuery("device", DeviceInfo);
        if (builder.conditions is { } conditions)
        {
            string json = JsonSerializer.Serialize(conditions, conditions.GetType(), s_conditionsJson);
            builder.SetQuery("conditions", HttpUtils.UrlBase64EncodingWithDES(json, DesKey));
        }
    }

    /// <summary>The API's typed response; the base has none.</summary>
    public virtual T HandleResp<T>(RequestBuilder builder, WebResponse response) => default!;

    /// <summary>
    /// Why a 200 answer lacks the form this API expects (null when it has it). Such an answer is a
    /// failed call, handled as a transport failure: the retry prompt where the call asks for one.
    /// </summary>
    public virtual string? CheckAnswer(PlatformRequest answer) => null;
}
