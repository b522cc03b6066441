using System.Text;

namespace Tumblewise.Backend;

/// <summary>Writes the small JSON body of a refused request: <c>{"success":false,"error":"…"}</c>.</summary>
internal static class Refusals
{
    public static Task WriteAsync(HttpContext context, CfgRefusal refusal)
    {
        // Reasons are fixed texts of this service (no quotes, no request data), so no escaping is needed.
        byte[] body = Encoding.UTF8.GetBytes($"{{\"success\":false,\"error\":\"{refusal.Reason}\"}}");
        return NoStoreResponse.WriteAsync(context, refusal.StatusCode, "application/json", body, body.Length);
    }
}
