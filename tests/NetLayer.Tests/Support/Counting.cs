namespace NetLayer.Tests.Support;

/// <summary>A client and handler that count every outcome they are told of.</summary>
public sealed class CountingClient : BaseHttpClient, IHttpClientHandler
{
    public int Completed { get; private set; }

    public int TimeOuts { get; private set; }

    public int NetworkErrors { get; private set; }

    public int Outcomes => Completed + TimeOuts + NetworkErrors;

    public override void HandleResp(WebRequest webRequest)
    {
        Completed++;
        base.HandleResp(webRequest);
    }

    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest)
    {
        TimeOuts++;
        DefaultHandler.OnTimeOut(client, webRequest);
    }

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest)
    {
        NetworkErrors++;
        DefaultHandler.OnNetworkError(client, webRequest);
    }

    /// <summary>A bare GET call to <paramref name="url"/> answered into a fresh promise.</summary>
    public static WebRequest Call(string url, float timeout = 0) => new()
    {
        url = url,
        method = "GET",
        timeout = timeout,
        promise = new Engine.Async.Promise<WebResponse>(),
        request = new PlatformRequest("GET") { Url = url, DownloadBuffer = new DownloadBuffer() },
    };
}
