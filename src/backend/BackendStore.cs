using System.Data.Common;
using System.Globalization;

namespace Tumblewise.Backend;

/// <summary>
/// The back-end's database: recorded AB assignments (one row per device, test and test version) and
/// the events games send (one row per event id). SQLite in the data folder by default, PostgreSQL when
/// a connection string is set. Statements are the same on both except where noted; every value from
/// outside travels as a parameter.
/// </summary>
internal abstract class BackendStore : IAsyncDisposable
{
    public const long MsPerDay = 86_400_000;

    /// <summary>"sqlite" or "postgres", for the start-up log line.</summary>
    public abstract string Kind { get; }

    /// <summary>Where the data lives, without any password.</summary>
    public abstract string Describe { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>A connection for tests that read or shape the database directly.</summary>
    internal ValueTask<DbConnection> OpenForTestsAsync() => OpenAsync(CancellationToken.None);

    /// <summary>Runs <paramref name="work"/> as this store's one writer at a time (SQLite), or at once (PostgreSQL).</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken);

    /// <summary>Creates the schema, or brings an older one up to date, once per start.</summary>
    public abstract Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>Adds events whose id the store does not hold yet; returns how many it added.</summary>
    public abstract Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, long receivedMs, CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    /// <summary>The variant recorded for the device in this test version, or null.</summary>
    public async Task<string?> FindAssignmentAsync(string aid, int testId, int version, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await FindAssignmentAsync(connection, aid, testId, version, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Records <paramref name="variant"/> unless the device already has one in this test version (another
    /// instance may have been first), and returns the one recorded.
    /// </summary>
    public Task<string> AssignAsync(string aid, int testId, int version, string variant, long nowMs, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using (DbCommand insert = Command(connection,
                "INSERT INTO assignments (aid, test_id, version, variant, assigned_ms) VALUES (@aid, @test, @version, @variant, @now) " +
                "ON CONFLICT (aid, test_id, version) DO NOTHING",
                ("aid", aid), ("test", testId), ("version", version), ("variant", variant), ("now", nowMs)))
                await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return await FindAssignmentAsync(connection, aid, testId, version, cancellationToken).ConfigureAwait(false)
                ?? throw new InvalidOperationException("An assignment just written could not be read back.");
        }, cancellationToken);

    /// <summary>Replaces a recorded variant the test no longer has.</summary>
    public Task ReassignAsync(string aid, int testId, int version, string variant, long nowMs, CancellationToken cancellationToken) =>
        WriteAsync(async connection =>
        {
            await using DbCommand update = Command(connection,
                "UPDATE assignments SET variant = @variant, assigned_ms = @now WHERE aid = @aid AND test_id = @test AND version = @version",
                ("aid", aid), ("test", testId), ("version", version), ("variant", variant), ("now", nowMs));
            return await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }, cancellationToken);

    public async Task<long> CountAsync(string table, CancellationToken cancellationToken = default)
    {
        // Only the two fixed table names: never text from outside.
        string sql = table switch
        {
            "events" => "SELECT COUNT(*) FROM events",
            "assignments" => "SELECT COUNT(*) FROM assignments",
            _ => throw new ArgumentOutOfRangeException(nameof(table)),
        };
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using DbCommand command = Command(connection, sql);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>Per test version and variant: players and the sums the dashboard's means and intervals come from.</summary>
    public async Task<List<VariantSums>> ReadVariantSumsAsync(long today, CancellationToken cancellationToken)
    {
        const string sql = """
            WITH per_device AS (
              SELECT a.test_id AS test_id, a.version AS version, a.variant AS variant, a.aid AS aid,
                a.assigned_ms / 86400000 AS day0,
                SUM(CASE WHEN e.kind = 'analytics' AND e.name = 'level_pass' THEN 1 ELSE 0 END) AS levels,
                SUM(CASE WHEN e.kind = 'analytics' AND e.name = 'video_show_success' THEN 1 ELSE 0 END) AS videos,
                SUM(CASE WHEN e.kind = 'analytics' AND e.name = 'inter_show_success' THEN 1 ELSE 0 END) AS adverts,
                SUM(CASE WHEN e.kind = 'analytics' AND e.name = 'redeem_cashout' THEN e.value ELSE 0 END) AS cash,
                MAX(CASE WHEN e.day = a.assigned_ms / 86400000 + 1 THEN 1 ELSE 0 END) AS back1,
                MAX(CASE WHEN e.day = a.assigned_ms / 86400000 + 7 THEN 1 ELSE 0 END) AS back7
              FROM assignments a LEFT JOIN events e ON e.aid = a.aid
              GROUP BY a.test_id, a.version, a.variant, a.aid, a.assigned_ms
            )
            SELECT test_id, version, variant, COUNT(*),
              CAST(SUM(levels) AS DOUBLE PRECISION), CAST(SUM(levels * levels) AS DOUBLE PRECISION),
              CAST(SUM(videos) AS DOUBLE PRECISION), CAST(SUM(videos * videos) AS DOUBLE PRECISION),
              CAST(SUM(adverts) AS DOUBLE PRECISION), CAST(SUM(adverts * adverts) AS DOUBLE PRECISION),
              CAST(SUM(cash) AS DOUBLE PRECISION), CAST(SUM(cash * cash) AS DOUBLE PRECISION),
              SUM(CASE WHEN day0 + 1 < @today THEN 1 ELSE 0 END), SUM(CASE WHEN day0 + 1 < @today THEN back1 ELSE 0 END),
              SUM(CASE WHEN day0 + 7 < @today THEN 1 ELSE 0 END), SUM(CASE WHEN day0 + 7 < @today THEN back7 ELSE 0 END)
            FROM per_device
            GROUP BY test_id, version, variant
            ORDER BY test_id, version DESC, variant
            """;
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using DbCommand command = Command(connection, sql, ("today", today));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<VariantSums>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            rows.Add(new VariantSums(
                Int(reader, 0), Int(reader, 1), reader.GetString(2), Long(reader, 3),
                [new Sum(Real(reader, 4), Real(reader, 5)), new Sum(Real(reader, 6), Real(reader, 7)),
                 new Sum(Real(reader, 8), Real(reader, 9)), new Sum(Real(reader, 10), Real(reader, 11))],
                Long(reader, 12), Long(reader, 13), Long(reader, 14), Long(reader, 15)));
        }

        return rows;
    }

    /// <summary>Players with at least one event on each day from <paramref name="fromDay"/> to <paramref name="today"/>, per test version and variant.</summary>
    public async Task<List<DailyPlayers>> ReadDailyPlayersAsync(long fromDay, long today, CancellationToken cancellationToken)
    {
        const string sql = """
            SELECT a.test_id, a.version, a.variant, e.day, COUNT(DISTINCT e.aid)
            FROM assignments a JOIN events e ON e.aid = a.aid
            WHERE e.day >= @from AND e.day <= @today
            GROUP BY a.test_id, a.version, a.variant, e.day
            ORDER BY e.day
            """;
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using DbCommand command = Command(connection, sql, ("from", fromDay), ("today", today));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        var rows = new List<DailyPlayers>();
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            rows.Add(new DailyPlayers(Int(reader, 0), Int(reader, 1), reader.GetString(2), Long(reader, 3), Long(reader, 4)));
        return rows;
    }

    protected static async Task<string?> FindAssignmentAsync(DbConnection connection, string aid, int testId, int version, CancellationToken cancellationToken)
    {
        await using DbCommand select = Command(connection,
            "SELECT variant FROM assignments WHERE aid = @aid AND test_id = @test AND version = @version",
            ("aid", aid), ("test", testId), ("version", version));
        return await select.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
    }

    /// <summary>The schema, step by step; a database records the steps it has in schema_migrations.</summary>
    protected static readonly string[][] s_migrations =
    [
        [
            """
            CREATE TABLE assignments (
              aid TEXT NOT NULL,
              test_id INTEGER NOT NULL,
              version INTEGER NOT NULL,
              variant TEXT NOT NULL,
              assigned_ms BIGINT NOT NULL,
              PRIMARY KEY (aid, test_id, version)
            )
            """,
            """
            CREATE TABLE events (
              id TEXT NOT NULL PRIMARY KEY,
              aid TEXT NOT NULL,
              kind TEXT NOT NULL,
              name TEXT NOT NULL,
              time_ms BIGINT NOT NULL,
              fields TEXT NOT NULL,
              received_ms BIGINT NOT NULL
            )
            """,
        ],
        [
            // The dashboard groups events by device and day, and sums a number the event carries.
            "ALTER TABLE events ADD COLUMN day INTEGER NOT NULL DEFAULT 0",
            "ALTER TABLE events ADD COLUMN value DOUBLE PRECISION NOT NULL DEFAULT 0",
            "UPDATE events SET day = time_ms / 86400000",
            "CREATE INDEX events_by_device ON events (aid, day)",
            "CREATE INDEX assignments_by_variant ON assignments (test_id, version, variant)",
        ],
    ];

    public static int LatestSchema => s_migrations.Length;

    /// <summary>Applies the steps past the database's own, inside the open transaction.</summary>
    protected static async Task<int> ApplyMigrationsAsync(DbConnection connection, DbTransaction transaction, int upTo, long nowMs, CancellationToken cancellationToken)
    {
        await using (DbCommand create = Command(connection,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER NOT NULL PRIMARY KEY, applied_ms BIGINT NOT NULL)"))
        {
            create.Transaction = transaction;
            await create.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        int have;
        await using (DbCommand read = Command(connection, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"))
        {
            read.Transaction = transaction;
            have = Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
        }

        for (int step = have; step < Math.Min(upTo, s_migrations.Length); step++)
        {
            foreach (string sql in s_migrations[step])
            {
                await using DbCommand command = Command(connection, sql);
                command.Transaction = transaction;
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            await using DbCommand mark = Command(connection, "INSERT INTO schema_migrations (version, applied_ms) VALUES (@v, @now)", ("v", step + 1), ("now", nowMs));
            mark.Transaction = transaction;
            await mark.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        return have;
    }

    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static int Int(DbDataReader reader, int i) => Convert.ToInt32(reader.GetValue(i), CultureInfo.InvariantCulture);

    private static long Long(DbDataReader reader, int i) => reader.IsDBNull(i) ? 0 : Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture);

    private static double Real(DbDataReader reader, int i) => reader.IsDBNull(i) ? 0 : Convert.ToDouble(reader.GetValue(i), CultureInfo.InvariantCulture);
}

/// <summary>One event as stored: its id, the device, kind and name, the device's time and the fields as JSON text.</summary>
internal sealed record StoredEvent(string Id, string Aid, string Kind, string Name, long TimeMs, double Value, string FieldsJson)
{
    public long Day => Math.DivRem(TimeMs, BackendStore.MsPerDay).Quotient - (TimeMs < 0 && TimeMs % BackendStore.MsPerDay != 0 ? 1 : 0);
}

internal readonly record struct Sum(double Total, double Squares);

/// <summary>A variant's players and per-metric sums (levels, videos, adverts, cash), and its day-1 and day-7 returns.</summary>
internal sealed record VariantSums(int TestId, int Version, string Variant, long Players, Sum[] Metrics,
    long Eligible1, long Returned1, long Eligible7, long Returned7);

internal sealed record DailyPlayers(int TestId, int Version, string Variant, long Day, long Players);
