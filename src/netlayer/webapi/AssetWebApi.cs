namespace NetLayer;

/// <summary>Plain downloads: the builder's path is the whole URL; no common parameters, timestamp or signature.</summary>
public class AssetWebApi : BaseWebApi
{
    public override void OnRequestSend(WebRequest request, long timestamp)
    {
    }

    public override void PrepareBuilder(RequestBuilder builder)
    {
    }

    public override T HandleResp<T>(RequestBuilder builder, WebResponse response)
    {
        var result = new AssetResponse { srcResponse = response, bOK = false };
        var platform = response.request.request;
        if (response.action == RespAction.Completed && platform is { IsHttpError: false, ResponseCode: 200 })
        {
            result.data = platform.DownloadBuffer?.Data ?? Array.Empty<byte>();
            result.bOK = true;
        }
        return HttpUtils.ChangeType<T>(result);
    }
}
