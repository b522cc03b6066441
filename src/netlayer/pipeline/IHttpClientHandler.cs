namespace NetLayer;

/// <summary>Who hears of a call that timed out or failed on the transport.</summary>
public interface IHttpClientHandler
{
    void OnTimeOut(BaseHttpClient client, WebRequest webRequest);

    void OnNetworkError(BaseHttpClient client, WebRequest webRequest);
}
