namespace NetLayer;

/// <summary>A call in the parallel queue, known by its number.</summary>
public sealed class IdentityWebRequest
{
    public BaseHttpClient client;
    public WebRequest webRequest;
    public int id;

    public IdentityWebRequest(BaseHttpClient client, WebRequest webRequest, int id)
    {
        this.client = client;
        this.webRequest = webRequest;
        this.id = id;
    }

    public override bool Equals(object? obj) => obj is IdentityWebRequest other && other.id == id;

    public override int GetHashCode() => id;
}
