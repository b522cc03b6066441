namespace NetLayer;

/// <summary>
/// Asks the app whether to retry a failed call, then resends it in its place in the queue, reports the
/// failure, cancels it, or abandons it and lets the queue move on.
/// </summary>
public sealed class DefaultInterruptHandler : NetWorkObserver
{
    public void onReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut)
    {
        var flow = webRequest.FlowContext;
        if (flow.bIndicator) AppFace.Instance.ShowIndicator(false);

        var url = webRequest.url;
        int query = url.IndexOfAny(['?', '#']);
        Engine.Diagnostics.Log.Info("Net", $"retry prompt opened for {(query < 0 ? url : url[..query])} ({(bTimeOut ? "no answer in time" : "failed")})");
        var context = new RetryContext(flow.allowExit, flow.bSync);
        AppFace.Instance.OpenInterrupt(context).Then(result =>
        {
            if (result.bRetry)
            {
                if (flow.bIndicator) AppFace.Instance.ShowIndicator(true);
                SyncRequestHub.Instance.RedoRequest(client, webRequest);
            }
            else if (result.bFallback)
            {
                webRequest.promise?.Resolve(new WebResponse(webRequest, bTimeOut ? RespAction.TimeOut : RespAction.NetworkError));
            }
            else if (flow.bSyncCancelable)
            {
                webRequest.promise?.Resolve(new WebResponse(webRequest, RespAction.Cancelled));
            }
            else
            {
                // Abandoned: the caller is never answered, but later calls must not wait for it.
                SyncRequestHub.Instance.CurrentContext?.operation.Finish();
            }
        }).Catch(HttpUtils.LogException);
    }
}
