namespace Tumblewise.Backend;

/// <summary>GET "/cfg": the AB-test centre. Answers the Base64 text of the DES-enciphered assignments.</summary>
internal sealed partial class CfgEndpoint
{
    private readonly CfgRequestValidator m_validator;
    private readonly CfgAnswerCache m_answers;
    private readonly ILogger<CfgEndpoint> m_log;

    public CfgEndpoint(CfgRequestValidator validator, CfgAnswerCache answers, ILogger<CfgEndpoint> log)
    {
        m_validator = validator;
        m_answers = answers;
        m_log = log;
    }

    public Task HandleAsync(HttpContext context)
    {
        if (!m_validator.TryAccept(context, out CfgQuery query, out CfgRefusal refusal))
        {
            LogRefused(refusal.StatusCode, refusal.Reason);
            return Refusals.WriteAsync(context, refusal);
        }

        // The signature was checked above for this request; only the enciphering is shared.
        byte[] body = m_answers.Answer(query);

        LogAnswered(query.Cid, query.Ids.Length);
        return NoStoreResponse.WriteAsync(context, StatusCodes.Status200OK, "text/plain; charset=utf-8", body, body.Length);
    }

    // Debug only: one line per request would cost throughput, and nothing here names a key or the query.
    [LoggerMessage(Level = LogLevel.Debug, Message = "cfg refused with {Status}: {Reason}")]
    private partial void LogRefused(int status, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "cfg answered for centre {Cid}, {Count} test id(s)")]
    private partial void LogAnswered(int cid, int count);
}
