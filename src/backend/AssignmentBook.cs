using System.Collections.Concurrent;

namespace Tumblewise.Backend;

/// <summary>
/// Which variant a device gets: the one recorded for it in the test's current version, or, the first
/// time, its bucket's pick under today's weights, recorded at once. A recorded assignment never changes
/// within a version, so each instance keeps the ones it has seen in memory (bounded) and asks the store
/// only for devices new to it. Answers fixed for the run are not experiments and are never recorded.
/// </summary>
internal sealed partial class AssignmentBook
{
    public const int DefaultCapacity = 200_000;

    private readonly BackendStore m_store;
    private readonly TimeProvider m_clock;
    private readonly ILogger<AssignmentBook> m_log;
    private readonly ConcurrentDictionary<Key, int> m_known = new();
    private readonly int m_capacity;

    public AssignmentBook(BackendStore store, TimeProvider clock, ILogger<AssignmentBook> log, int capacity = DefaultCapacity)
    {
        m_store = store;
        m_clock = clock;
        m_log = log;
        m_capacity = capacity;
    }

    /// <summary>The position in <see cref="AbTest.Variants"/> of the device's variant.</summary>
    public ValueTask<int> VariantIndexAsync(AbTest test, string aid, CancellationToken cancellationToken)
    {
        if (test.AnswerFixed)
            return ValueTask.FromResult(test.PickIndex(aid));
        return m_known.TryGetValue(new Key(aid, test.Id, test.Version), out int index)
            ? ValueTask.FromResult(index)
            : new ValueTask<int>(LookUpAsync(test, aid, cancellationToken));
    }

    private async Task<int> LookUpAsync(AbTest test, string aid, CancellationToken cancellationToken)
    {
        int picked = test.PickIndex(aid);
        int index;
        try
        {
            string? recorded = await m_store.FindAssignmentAsync(aid, test.Id, test.Version, cancellationToken).ConfigureAwait(false)
                ?? await m_store.AssignAsync(aid, test.Id, test.Version, test.Variants[picked].Name, NowMs(), cancellationToken).ConfigureAwait(false);
            index = test.IndexOf(recorded);
            if (index < 0)
            {
                // The variant was taken out of the file without a new version: the device moves once, and stays.
                LogVariantGone(test.Id, test.Version);
                await m_store.ReassignAsync(aid, test.Id, test.Version, test.Variants[picked].Name, NowMs(), cancellationToken).ConfigureAwait(false);
                index = picked;
            }
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The game still gets an answer; it is not recorded, so it is not kept in memory either.
            LogStoreFailed(e.GetType().Name, test.Id);
            return picked;
        }

        if (m_known.Count >= m_capacity)
            m_known.Clear();
        m_known[new Key(aid, test.Id, test.Version)] = index;
        return index;
    }

    private long NowMs() => m_clock.GetUtcNow().ToUnixTimeMilliseconds();

    private readonly record struct Key(string Aid, int TestId, int Version);

    [LoggerMessage(Level = LogLevel.Warning, Message = "AB test {TestId} version {Version}: a recorded variant is no longer in the file; the device was given a new one")]
    private partial void LogVariantGone(int testId, int version);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store did not answer ({Kind}); AB test {TestId} answered by bucket, not recorded")]
    private partial void LogStoreFailed(string kind, int testId);
}
