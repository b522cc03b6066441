namespace NetLayer;

/// <summary>A raw download: the body bytes when the answer was a 200.</summary>
public sealed class AssetResponse
{
    public WebResponse? srcResponse;
    public bool bOK;
    public byte[] data = Array.Empty<byte>();
}
