namespace NetLayer;

/// <summary>Answers the caller straight away: time-out or network error, no prompt.</summary>
public sealed class DefaultHandler : IHttpClientHandler
{
    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest) =>
        webRequest.promise?.Resolve(new WebResponse(webRequest, RespAction.TimeOut));

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest) =>
        webRequest.promise?.Resolve(new WebResponse(webRequest, RespAction.NetworkError));
}
