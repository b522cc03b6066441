using System.Text.Json;
using Microsoft.Data.Sqlite;
using NetLayer;
using Tumblewise.Backend;
using Tumblewise.Desktop;

namespace Tumblewise.Tests;

/// <summary>
/// The desktop host's queue of events for the back-end: bounded, in order, whole lines only across a
/// killed process, and sent to a real back-end so that nothing is lost offline and nothing is stored twice.
/// </summary>
public sealed class HostEventOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tw-outbox-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void AddEvents(EventOutbox outbox, int from, int count)
    {
        for (int i = from; i < from + count; i++)
            outbox.Add("device-1", new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc).AddSeconds(i), "analytics",
                [("operationCode", "level_pass"), ("statisticsObject", ""), ("entrance", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("tab", ""), ("remark", "")]);
    }

    private static List<int> Entrances(OutboxBatch? batch) => batch is null ? [] : [.. batch.Lines.Select(l =>
        int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("fields").GetProperty("entrance").GetString()!, System.Globalization.CultureInfo.InvariantCulture))];

    private static List<string> Ids(OutboxBatch? batch) => batch is null ? [] : [.. batch.Lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!)];

    [Fact]
    public void Events_leave_in_order_and_only_when_acknowledged_also_across_a_restart()
    {
        using (var outbox = new EventOutbox(_dir))
        {
            AddEvents(outbox, 0, 10);
            var first = outbox.Take(4, long.MaxValue);
            Assert.Equal([0, 1, 2, 3], Entrances(first));
            outbox.Acknowledge(first!);
            // Taken but never acknowledged (the answer was lost): it comes back, with the same ids.
            var lost = outbox.Take(3, long.MaxValue);
            Assert.Equal([4, 5, 6], Entrances(lost));
            Assert.Equal(Ids(lost), Ids(outbox.Take(3, long.MaxValue)));
        }

        using var again = new EventOutbox(_dir);
        var rest = again.Take(100, long.MaxValue);
        Assert.Equal(Enumerable.Range(4, 6), Entrances(rest));
        Assert.Equal(6, Ids(rest).Distinct().Count());
        again.Acknowledge(rest!);
        Assert.False(again.HasPending);
        Assert.Null(again.Take(100, long.MaxValue));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_events_and_counts_them()
    {
        int kept;
        using (var outbox = new EventOutbox(_dir, capacityBytes: 8 * 1024, segmentBytes: 2 * 1024))
        {
            AddEvents(outbox, 0, 400);
            var all = outbox.Take(10_000, long.MaxValue);
            kept = all!.Lines.Count;
            Assert.InRange(outbox.PendingBytes, 4 * 1024, 8 * 1024);
            // The newest survive, in order, and every event is either kept or counted.
            Assert.Equal(Enumerable.Range(400 - kept, kept), Entrances(all));
            Assert.Equal(400, kept + outbox.Dropped);
        }

        // The count survives a restart.
        using var again = new EventOutbox(_dir, capacityBytes: 8 * 1024, segmentBytes: 2 * 1024);
        Assert.Equal(400 - kept, again.Dropped);
    }

    [Fact]
    public void A_line_torn_by_a_killed_process_is_cut_and_the_queue_goes_on()
    {
        using (var outbox = new EventOutbox(_dir)) AddEvents(outbox, 0, 3);
        var segment = Directory.GetFiles(Path.Combine(_dir, EventOutbox.FolderName), "*.jsonl").Single();
        File.AppendAllText(segment, "{\"id\":\"torn\",\"aid\":\"dev");

        using var again = new EventOutbox(_dir);
        AddEvents(again, 3, 2);
        var batch = again.Take(100, long.MaxValue);
        Assert.Equal([0, 1, 2, 3, 4], Entrances(batch));
        Assert.Equal(0, again.Dropped);
    }

    [Fact]
    public async Task Offline_play_loses_nothing_and_a_batch_sent_twice_is_stored_once()
    {
        var keys = new BackendOptions { ApiKey = "outbox-key", ApiSecret = "outbox-secret", DesKey = "Ob8kQz2m", DataDir = Path.Combine(_dir, "server") };
        var row = new ServerPrefixCfg { key = 3, prefix = StartupWorld.ClosedAddress(), apiKey = keys.ApiKey, apiSecret = keys.ApiSecret };
        using var outbox = new EventOutbox(_dir);
        var losing = new LosesFirstAnswer();
        using var sender = new EventSender(outbox, () => row, handler: losing);
        AddEvents(outbox, 0, 2500);

        // Nobody listens: every event stays queued.
        Assert.False(await sender.SendAllAsync(CancellationToken.None));
        Assert.True(outbox.HasPending);

        await using (var backend = await BackendHost.StartAsync(keys))
        {
            row.prefix = backend.BaseUrl;
            // The back-end stores the first batch but its answer is lost: the batch stays queued and goes again.
            Assert.False(await sender.SendAllAsync(CancellationToken.None));
            Assert.Equal(1, losing.Lost);
            Assert.True(await sender.SendAllAsync(CancellationToken.None));
            Assert.False(outbox.HasPending);
            Assert.Equal(2500, sender.Sent);
        }

        using var db = new SqliteConnection($"Data Source={Path.Combine(keys.DataDir, "backend.db")};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*), COUNT(DISTINCT id), MIN(name), MAX(name) FROM events";
        using var r = count.ExecuteReader();
        r.Read();
        Assert.Equal((2500L, 2500L, "level_pass", "level_pass"), (r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3)));
    }

    [Fact]
    public async Task A_batch_the_back_end_refuses_stays_queued()
    {
        var keys = new BackendOptions { ApiKey = "outbox-key", ApiSecret = "outbox-secret", DesKey = "Ob8kQz2m", DataDir = Path.Combine(_dir, "server") };
        await using var backend = await BackendHost.StartAsync(keys);
        // Signed under another secret: 401, nothing stored, nothing leaves the queue.
        var row = new ServerPrefixCfg { key = 3, prefix = backend.BaseUrl, apiKey = keys.ApiKey, apiSecret = "not-the-secret" };
        using var outbox = new EventOutbox(_dir);
        using var sender = new EventSender(outbox, () => row);
        AddEvents(outbox, 0, 5);
        Assert.False(await sender.SendAllAsync(CancellationToken.None));
        Assert.Equal(5, outbox.Take(100, long.MaxValue)!.Lines.Count);
    }

    /// <summary>Passes every request on, but the first answer that arrives never reaches the sender.</summary>
    private sealed class LosesFirstAnswer() : DelegatingHandler(new HttpClientHandler())
    {
        public int Lost;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken);
            if (Interlocked.Increment(ref Lost) > 1) { Interlocked.Decrement(ref Lost); return response; }
            response.Dispose();
            throw new HttpRequestException("the connection dropped before the answer");
        }
    }
}
