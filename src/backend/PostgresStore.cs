using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Tumblewise.Backend;

/// <summary>
/// The store on a PostgreSQL server, shared by every back-end instance that names it: the first
/// instance to record a device's variant wins, and all answer that one.
/// </summary>
internal sealed class PostgresStore : BackendStore
{
    // Held while the schema is brought up to date, so instances starting together take turns.
    private const long MigrationLock = 0x54_57_62_61_63_6B; // "TWback"

    private readonly NpgsqlDataSource m_source;
    private readonly TimeProvider m_clock;

    public PostgresStore(string connectionString, TimeProvider clock)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Describe = $"{builder.Host}:{builder.Port}/{builder.Database}";
        m_source = NpgsqlDataSource.Create(builder.ConnectionString);
        m_clock = clock;
    }

    public override string Kind => "postgres";

    public override string Describe { get; }

    public override async Task MigrateAsync(CancellationToken cancellationToken) => await MigrateAsync(LatestSchema, cancellationToken).ConfigureAwait(false);

    public async Task MigrateAsync(int upTo, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await using (DbCommand take = Command(connection, "SELECT pg_advisory_xact_lock(@key)", ("key", MigrationLock)))
        {
            take.Transaction = transaction;
            await take.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await ApplyMigrationsAsync(connection, transaction, upTo, m_clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public override async Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, long receivedMs, CancellationToken cancellationToken)
    {
        int n = events.Count;
        var id = new string[n];
        var aid = new string[n];
        var kind = new string[n];
        var name = new string[n];
        var time = new long[n];
        var day = new int[n];
        var value = new double[n];
        var fields = new string[n];
        for (int i = 0; i < n; i++)
        {
            StoredEvent e = events[i];
            (id[i], aid[i], kind[i], name[i], time[i], day[i], value[i], fields[i]) = (e.Id, e.Aid, e.Kind, e.Name, e.TimeMs, (int)e.Day, e.Value, e.FieldsJson);
        }

        // One statement for the whole batch: the arrays are unnested into rows.
        await using NpgsqlConnection connection = await m_source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var insert = new NpgsqlCommand(
            "INSERT INTO events (id, aid, kind, name, time_ms, day, value, fields, received_ms) " +
            "SELECT t.id, t.aid, t.kind, t.name, t.time_ms, t.day, t.value, t.fields, @received " +
            "FROM unnest(@id, @aid, @kind, @name, @time, @day, @value, @fields) AS t(id, aid, kind, name, time_ms, day, value, fields) " +
            "ON CONFLICT (id) DO NOTHING", connection);
        insert.Parameters.Add(new NpgsqlParameter<string[]>("id", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = id });
        insert.Parameters.Add(new NpgsqlParameter<string[]>("aid", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = aid });
        insert.Parameters.Add(new NpgsqlParameter<string[]>("kind", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = kind });
        insert.Parameters.Add(new NpgsqlParameter<string[]>("name", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = name });
        insert.Parameters.Add(new NpgsqlParameter<long[]>("time", NpgsqlDbType.Array | NpgsqlDbType.Bigint) { TypedValue = time });
        insert.Parameters.Add(new NpgsqlParameter<int[]>("day", NpgsqlDbType.Array | NpgsqlDbType.Integer) { TypedValue = day });
        insert.Parameters.Add(new NpgsqlParameter<double[]>("value", NpgsqlDbType.Array | NpgsqlDbType.Double) { TypedValue = value });
        insert.Parameters.Add(new NpgsqlParameter<string[]>("fields", NpgsqlDbType.Array | NpgsqlDbType.Text) { TypedValue = fields });
        insert.Parameters.Add(new NpgsqlParameter<long>("received", NpgsqlDbType.Bigint) { TypedValue = receivedMs });
        return await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await m_source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public override ValueTask DisposeAsync() => m_source.DisposeAsync();
}
