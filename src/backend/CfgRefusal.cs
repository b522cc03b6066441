namespace Tumblewise.Backend;

/// <summary>Why a request was turned away: a 4xx status and a short reason that holds no secret.</summary>
internal readonly record struct CfgRefusal(int StatusCode, string Reason)
{
    public static CfgRefusal BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);

    public static CfgRefusal Unauthorized(string reason) => new(StatusCodes.Status401Unauthorized, reason);
}
