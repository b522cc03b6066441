using System.Collections;
using Engine.Routines;

namespace NetLayer;

/// <summary>
/// Sends one call as a timed routine on the <see cref="HttpBehaviour"/> host, with the call's own time-out:
/// exactly one outcome is reported, completed (any status), time-out or network error.
/// </summary>
public class BaseHttpClient
{
    private IHttpClientHandler? m_handler;

    public IHttpClientHandler DefaultHandler => m_handler ??= new DefaultHandler();

    public static HttpBehaviour Behaviour => HttpBehaviour.Instance;

    /// <summary>Whole milliseconds since 1970-01-01 UTC, read from the world's clock.</summary>
    public static long GetTimeStamp() =>
        (long)(Engine.Time.Time.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Starts the call and returns at once.</summary>
    public void Request(WebRequest webRequest)
    {
        ArgumentNullException.ThrowIfNull(webRequest);
        Behaviour.StartCoroutine(DoRequest(webRequest));
    }

    public IEnumerator DoRequest(WebRequest webRequest)
    {
        bool bTimeOut = false;

        // Each attempt, a retry too, gets its own timestamp and signature.
        long timestamp = GetTimeStamp();
        webRequest.onReqSend?.Invoke(webRequest, timestamp);

        var request = webRequest.request
            ?? throw new InvalidOperationException("the call has no platform request; assemble it before sending");
        var handler = webRequest.handler ?? DefaultHandler;

        Routine? timeOut = null;
        if (webRequest.timeout > 0)
        {
            timeOut = StartTimeOut(webRequest.timeout, () =>
            {
                bTimeOut = true;
                Engine.Diagnostics.Log.Warning("Net", $"{request.Method} {PathOf(request.Url)} got no answer within {webRequest.timeout:0.#} s");
                request.Abort();
                handler.OnTimeOut(this, webRequest);
            });
        }

        request.Send(Behaviour.Transport);
        // At least one frame passes, so an outcome never reaches the queues inside the call that started it.
        do
        {
            yield return null;
        }
        while (!request.IsDone);

        // The time-out already reported this call; the aborted transfer's end is not news.
        if (bTimeOut) yield break;
        timeOut?.Stop();

        if (request.IsNetworkError)
        {
            Engine.Diagnostics.Log.Warning("Net", $"{request.Method} {PathOf(request.Url)} failed: {request.Error}");
            handler.OnNetworkError(this, webRequest);
        }
        else if (FormProblem(webRequest, request) is { } why)
        {
            // Garbage with a 200 is no answer: handled as the transport failure it stands for.
            Engine.Diagnostics.Log.Warning("Net", $"{request.Method} {PathOf(request.Url)} answered without the expected form: {why}");
            handler.OnNetworkError(this, webRequest);
        }
        else HandleResp(webRequest);
    }

    private static string? FormProblem(WebRequest webRequest, PlatformRequest request)
    {
        if (webRequest.answerCheck is not { } check || request.IsHttpError || request.ResponseCode != 200) return null;
        try { return check(request); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>The address without its query, which carries keys: fit for a log line.</summary>
    private static string PathOf(string url)
    {
        int q = url.IndexOfAny(new[] { '?', '#' });
        return q < 0 ? url : url[..q];
    }

    public virtual void HandleResp(WebRequest webRequest) =>
        webRequest.promise?.Resolve(new WebResponse(webRequest, RespAction.Completed));

    /// <summary>
    /// The only time-out there is: real (unscaled) seconds measured from the routine's first step,
    /// checked at the end of each frame; calls back once when strictly more than the limit has passed.
    /// </summary>
    public static Routine StartTimeOut(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Behaviour.StartCoroutine(TimeOutRoutine(seconds, callback));
    }

    private static IEnumerator TimeOutRoutine(float seconds, Action callback)
    {
        float start = Engine.Time.Time.RealtimeSinceStartup;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (Engine.Time.Time.RealtimeSinceStartup - start > seconds)
            {
                callback();
                yield break;
            }
        }
    }
}
