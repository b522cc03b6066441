namespace NetLayer;

/// <summary>Told of a failed sync call that asked to interrupt the flow.</summary>
public interface NetWorkObserver
{
    void onReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut);
}
