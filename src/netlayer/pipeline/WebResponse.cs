namespace NetLayer;

/// <summary>How a call ended; <see cref="action"/> is one of the <see cref="RespAction"/> codes.</summary>
public sealed class WebResponse
{
    public WebRequest request;
    public int action;

    public WebResponse(WebRequest request, int action)
    {
        this.request = request;
        this.action = action;
    }
}
