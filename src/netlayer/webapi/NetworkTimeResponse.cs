namespace NetLayer;

/// <summary>The network-time answer: its body text when the call returned a 200.</summary>
public sealed class NetworkTimeResponse
{
    public WebResponse? srcResponse;
    public bool bOK;
    public string msg = "";
}
