namespace Tumblewise.Backend;

/// <summary>
/// Outermost guard of the application: whatever a request that reaches it looks like, the caller
/// gets a 4xx, never a 5xx from the application. An unexpected failure is logged by type and path
/// only (the query may hold keys). Requests the HTTP server refuses before the application sees
/// them keep the server's own answer, as HTTP has it: a request line of a version the server does
/// not speak (such as "HTTP/2.0" on an HTTP/1 connection) gets 505 HTTP Version Not Supported, the
/// status the standard gives for exactly that.
/// </summary>
internal sealed partial class ErrorShieldMiddleware
{
    private static readonly CfgRefusal s_badRequest = CfgRefusal.BadRequest("bad request");

    private readonly RequestDelegate m_next;
    private readonly ILogger<ErrorShieldMiddleware> m_log;

    public ErrorShieldMiddleware(RequestDelegate next, ILogger<ErrorShieldMiddleware> log)
    {
        m_next = next;
        m_log = log;
    }

    public Task InvokeAsync(HttpContext context)
    {
        Task next;
        try
        {
            next = m_next(context);
        }
        catch (Exception e)
        {
            return ShieldAsync(context, e);
        }

        // Most requests complete synchronously; skip the async state machine for them.
        return next.IsCompletedSuccessfully ? CheckStatus(context) : AwaitAsync(context, next);
    }

    private async Task AwaitAsync(HttpContext context, Task next)
    {
        try
        {
            await next;
        }
        catch (Exception e)
        {
            await ShieldAsync(context, e);
            return;
        }

        await CheckStatus(context);
    }

    private Task CheckStatus(HttpContext context)
    {
        if (context.Response.StatusCode >= 500 && !context.Response.HasStarted)
        {
            LogServerStatus(context.Response.StatusCode, ShortPath(context));
            context.Response.Clear();
            return Refusals.WriteAsync(context, s_badRequest);
        }

        return Task.CompletedTask;
    }

    private Task ShieldAsync(HttpContext context, Exception e)
    {
        if (context.RequestAborted.IsCancellationRequested)
            return Task.CompletedTask;
        LogFailure(e.GetType().Name, ShortPath(context));
        if (context.Response.HasStarted)
        {
            context.Abort();
            return Task.CompletedTask;
        }

        context.Response.Clear();
        return Refusals.WriteAsync(context, s_badRequest);
    }

    private static string ShortPath(HttpContext context)
    {
        string path = context.Request.Path.Value ?? string.Empty;
        return path.Length <= 64 ? path : path[..64] + "…";
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Request to {Path} failed with {Kind}; answered 400")]
    private partial void LogFailure(string kind, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Request to {Path} ended with {Status}; answered 400")]
    private partial void LogServerStatus(int status, string path);
}
