namespace Tumblewise.Backend;

/// <summary>GET "/cfg": the AB-test centre. Answers the Base64 text of the DES-enciphered assignments.</summary>
internal sealed partial class CfgEndpoint
{
    private readonly CfgRequestValidator m_validator;
    private readonly CfgAnswerCache m_answers;
    private readonly AbTestCatalog m_catalog;
    private readonly AssignmentBook m_assignments;
    private readonly ILogger<CfgEndpoint> m_log;

    public CfgEndpoint(CfgRequestValidator validator, CfgAnswerCache answers, AbTestCatalog catalog, AssignmentBook assignments, ILogger<CfgEndpoint> log)
    {
        m_validator = validator;
        m_answers = answers;
        m_catalog = catalog;
        m_assignments = assignments;
        m_log = log;
    }

    public Task HandleAsync(HttpContext context)
    {
        if (!m_validator.TryAccept(context, out CfgQuery query, out CfgRefusal refusal))
        {
            LogRefused(refusal.StatusCode, refusal.Reason);
            return Refusals.WriteAsync(context, refusal);
        }

        // Known devices are answered from memory without waiting; a device new to this instance asks the store.
        int[] variants = new int[query.Ids.Length];
        for (int i = 0; i < variants.Length; i++)
        {
            AbTest? test = m_catalog.Find(query.Ids[i]);
            if (test is null)
            {
                variants[i] = -1;
                continue;
            }

            ValueTask<int> index = m_assignments.VariantIndexAsync(test, query.Aid, context.RequestAborted);
            if (!index.IsCompletedSuccessfully)
                return AnswerLaterAsync(context, query, variants, i, index);
            variants[i] = index.Result;
        }

        return Answer(context, query, variants);
    }

    private async Task AnswerLaterAsync(HttpContext context, CfgQuery query, int[] variants, int from, ValueTask<int> pending)
    {
        variants[from] = await pending.ConfigureAwait(false);
        for (int i = from + 1; i < variants.Length; i++)
        {
            AbTest? test = m_catalog.Find(query.Ids[i]);
            variants[i] = test is null ? -1 : await m_assignments.VariantIndexAsync(test, query.Aid, context.RequestAborted).ConfigureAwait(false);
        }

        await Answer(context, query, variants).ConfigureAwait(false);
    }

    private Task Answer(HttpContext context, CfgQuery query, int[] variants)
    {
        // The signature was checked above for this request; only the enciphering is shared.
        byte[] body = m_answers.Answer(query, variants);

        LogAnswered(query.Cid, query.Ids.Length);
        return NoStoreResponse.WriteAsync(context, StatusCodes.Status200OK, "text/plain; charset=utf-8", body, body.Length);
    }

    // Debug only: one line per request would cost throughput, and nothing here names a key or the query.
    [LoggerMessage(Level = LogLevel.Debug, Message = "cfg refused with {Status}: {Reason}")]
    private partial void LogRefused(int status, string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "cfg answered for centre {Cid}, {Count} test id(s)")]
    private partial void LogAnswered(int cid, int count);
}
