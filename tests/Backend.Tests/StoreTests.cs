using System.Data.Common;
using System.Net;
using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>
/// The store through the real service, on SQLite and on a real PostgreSQL server: assignments that stay
/// put across restarts and weight changes, events stored once per id, refusals that store nothing, and
/// a database of an older schema brought up to date at start.
/// </summary>
public sealed class StoreTests
{
    public static TheoryData<string> Kinds => TestStore.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ADeviceKeepsItsVariantWhateverTheWeightsBecomeUntilANewVersion(string kind)
    {
        await using TestStore store = await TestStore.CreateAsync(kind);
        using var ab = new AbFile();

        // Only "first" can be picked: the device lands there.
        ab.Write(1, ("first", 1), ("second", 0));
        Assert.Equal("first", await VariantAsync(store, ab, "device-7"));

        // Now the bucket would pick "second" for everyone; the restarted service answers the recorded variant.
        ab.Write(1, ("first", 0), ("second", 1));
        Assert.Equal("first", await VariantAsync(store, ab, "device-7"));
        // A device it has never seen gets today's weights.
        Assert.Equal("second", await VariantAsync(store, ab, "device-8"));

        // A new version of the test buckets everyone again.
        ab.Write(2, ("first", 0), ("second", 1));
        Assert.Equal("second", await VariantAsync(store, ab, "device-7"));
        Assert.Equal(3, await store.CountAsync("assignments"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ABatchSentTwiceIsStoredOnceAndRefusedBatchesStoreNothing(string kind)
    {
        await using TestStore store = await TestStore.CreateAsync(kind);
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options());
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };

        byte[] batch = EventPoster.Batch(Enumerable.Range(0, 1000).Select(i => $"ev-{i:D4}"));
        var first = await EventPoster.PostAsync(http, batch);
        Assert.True(first.Status == HttpStatusCode.OK, first.Body);
        Assert.Equal(1000, Member(first.Body, "stored"));
        var again = await EventPoster.PostAsync(http, batch);
        Assert.Equal((0, 1000), (Member(again.Body, "stored"), Member(again.Body, "duplicates")));
        Assert.Equal(1000, await store.CountAsync("events"));

        // Refusals, each of a batch of new ids: none of them may reach the table.
        byte[] fresh = EventPoster.Batch(Enumerable.Range(0, 10).Select(i => $"new-{i}"));
        var bigBody = new byte[2 * 1024 * 1024];
        new Random(5).NextBytes(bigBody);
        var refusals = new (string What, byte[] Body, string? Signature, HttpStatusCode Expected)[]
        {
            ("bad signature", fresh, EventPoster.Sign("prodkey=x&timestamp=1", fresh), HttpStatusCode.Unauthorized),
            ("signature under another secret", fresh, EventPoster.Sign("ignored", fresh, "another-secret"), HttpStatusCode.Unauthorized),
            ("2 MiB body", bigBody, null, HttpStatusCode.RequestEntityTooLarge),
            ("not gzip", "{\"events\":[]}"u8.ToArray(), null, HttpStatusCode.BadRequest),
        };
        foreach (var (what, body, signature, expected) in refusals)
        {
            var answer = await EventPoster.PostAsync(http, body, signature);
            Assert.True(answer.Status == expected, $"{what}: {(int)answer.Status} {answer.Body}");
        }

        Assert.Equal(1000, await store.CountAsync("events"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task ADatabaseOfTheFirstSchemaIsBroughtUpToDateAndKeepsWhatItHeld(string kind)
    {
        await using TestStore store = await TestStore.CreateAsync(kind);
        using var ab = new AbFile();
        ab.Write(1, ("first", 0), ("second", 1));

        // The first schema, with one device recorded in "first" and one event, as an older back-end left it.
        await using (BackendStore old = store.Open())
        {
            await (old is SqliteStore sqlite ? sqlite.MigrateAsync(1, default) : ((PostgresStore)old).MigrateAsync(1, default));
            await ExecuteAsync(old, "INSERT INTO assignments (aid, test_id, version, variant, assigned_ms) VALUES ('old-device', 657, 1, 'first', 0)");
            await ExecuteAsync(old, "INSERT INTO events (id, aid, kind, name, time_ms, fields, received_ms) VALUES ('old-event', 'old-device', 'analytics', 'level_pass', 172800000, '{}', 0)");
        }

        Assert.Equal("first", await VariantAsync(store, ab, "old-device"));
        await using (BackendStore upgraded = store.Open())
        {
            Assert.Equal(BackendStore.LatestSchema, await ScalarAsync(upgraded, "SELECT MAX(version) FROM schema_migrations"));
            Assert.Equal(2, await ScalarAsync(upgraded, "SELECT day FROM events WHERE id = 'old-event'"));
        }

        // The event id is still taken.
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options(ab.Path));
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var answer = await EventPoster.PostAsync(http, EventPoster.Batch(["old-event", "new-event"]));
        Assert.Equal(1, Member(answer.Body, "stored"));
    }

    [PostgresFact]
    public async Task TwoInstancesOnOneServerAnswerADeviceTheSameVariantAndFillOneTable()
    {
        await using TestStore store = await TestStore.CreateAsync("postgres");
        // The two instances disagree on the weights (as during a roll-out): the first to record a device decides.
        using var abA = new AbFile();
        using var abB = new AbFile();
        abA.Write(1, ("first", 1), ("second", 0));
        abB.Write(1, ("first", 0), ("second", 1));
        await using RunningBackend a = await BackendHost.StartAsync(store.Options(abA.Path));
        await using RunningBackend b = await BackendHost.StartAsync(store.Options(abB.Path));
        Assert.NotEqual(a.BaseAddress.Port, b.BaseAddress.Port);
        using var httpA = new HttpClient { BaseAddress = a.BaseAddress };
        using var httpB = new HttpClient { BaseAddress = b.BaseAddress };
        var clientA = new GameClient(httpA);
        var clientB = new GameClient(httpB);

        Assert.Equal("first", AbFile.VariantOf(await clientA.FetchAsync("device-a")));
        Assert.Equal("first", AbFile.VariantOf(await clientB.FetchAsync("device-a")));
        Assert.Equal("second", AbFile.VariantOf(await clientB.FetchAsync("device-b")));
        Assert.Equal("second", AbFile.VariantOf(await clientA.FetchAsync("device-b")));

        Assert.Equal(HttpStatusCode.OK, (await EventPoster.PostAsync(httpA, EventPoster.Batch(Enumerable.Range(0, 50).Select(i => $"a-{i}")))).Status);
        Assert.Equal(HttpStatusCode.OK, (await EventPoster.PostAsync(httpB, EventPoster.Batch(Enumerable.Range(0, 50).Select(i => $"b-{i}")))).Status);
        // The same batch through the other instance adds nothing.
        Assert.Equal(HttpStatusCode.OK, (await EventPoster.PostAsync(httpB, EventPoster.Batch(Enumerable.Range(0, 50).Select(i => $"a-{i}")))).Status);
        Assert.Equal(100, await store.CountAsync("events"));
        Assert.Equal(2, await store.CountAsync("assignments"));
    }

    [Fact]
    public async Task AConnectionStringThatDoesNotParseStopsTheStartWithoutShowingIt()
    {
        BackendOptions options = TestKeys.Options();
        options.Postgres = "Host=127.0.0.1;Password=hunter2-secret;NoSuchKeyword=1";
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(options));
        Assert.Contains("Postgres", error.Message);
        Assert.DoesNotContain("hunter2", error.ToString());
    }

    private static async Task<string> VariantAsync(TestStore store, AbFile ab, string aid)
    {
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options(ab.Path));
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        return AbFile.VariantOf(await new GameClient(http).FetchAsync(aid));
    }

    private static int Member(string json, string name)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty(name).GetInt32();
    }

    private static async Task ExecuteAsync(BackendStore store, string sql)
    {
        await using DbConnection connection = await OpenAsync(store);
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<long> ScalarAsync(BackendStore store, string sql)
    {
        await using DbConnection connection = await OpenAsync(store);
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static ValueTask<DbConnection> OpenAsync(BackendStore store) => store.OpenForTestsAsync();
}
