namespace Tumblewise.Backend;

/// <summary>Writes a whole answer that clients must not cache: status, content type, exact length, then the body.</summary>
internal static class NoStoreResponse
{
    public static Task WriteAsync(HttpContext context, int statusCode, string contentType, byte[] body, int length)
    {
        HttpResponse response = context.Response;
        response.StatusCode = statusCode;
        response.ContentType = contentType;
        response.ContentLength = length;
        response.Headers.CacheControl = "no-store";
        return response.Body.WriteAsync(body, 0, length, context.RequestAborted);
    }
}
