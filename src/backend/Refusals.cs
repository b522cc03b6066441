using System.Text;

namespace Tumblewise.Backend;

/// <summary>Writes the small JSON body of a refused request: <c>{"success":false,"error":"…"}</c>.</summary>
internal static class Refusals
{
    public static Task WriteAsync(HttpContext context, CfgRefusal refusal)
    {
        // Reasons are fixed texts of this service (no quotes, no request data), so no escaping is needed.
        byte[] body = Encoding.UTF8.GetBytes($"{{\"success\":false,\"error\":\"{refusal.Reason}\"}}");
        HttpResponse response = context.Response;
        response.StatusCode = refusal.StatusCode;
        response.ContentType = "application/json";
        response.ContentLength = body.Length;
        response.Headers.CacheControl = "no-store";
        return response.Body.WriteAsync(body, 0, body.Length, context.RequestAborted);
    }
}
