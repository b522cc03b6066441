using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tumblewise.Backend;

/// <summary>
/// The store in one SQLite file (write-ahead log, so readers never wait for the writer). SQLite takes
/// one writer at a time: writes queue here in the process instead of retrying on a busy file.
/// A committed write survives the process being killed.
/// </summary>
internal sealed class SqliteStore : BackendStore
{
    public const string FileName = "backend.db";

    private readonly string m_connectionString;
    private readonly SemaphoreSlim m_writer = new(1, 1);
    private readonly TimeProvider m_clock;
    private string? m_ownFolder;

    // Batches waiting for the writer; one commit takes all that wait, up to this many rows.
    private const int MaxRowsPerCommit = 20_000;
    private readonly System.Threading.Channels.Channel<PendingBatch> m_batches = System.Threading.Channels.Channel.CreateUnbounded<PendingBatch>();
    private Task? m_batchWriter;

    /// <summary>A store in a new temporary folder, removed when the store is disposed.</summary>
    public static SqliteStore InOwnFolder(TimeProvider clock)
    {
        string folder = Directory.CreateTempSubdirectory("tumblewise-backend-").FullName;
        return new SqliteStore(System.IO.Path.Combine(folder, FileName), clock) { m_ownFolder = folder };
    }

    public SqliteStore(string path, TimeProvider clock)
    {
        Path = path;
        m_clock = clock;
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    public override string Kind => "sqlite";

    public override string Describe => Path;

    public override async Task MigrateAsync(CancellationToken cancellationToken) => await MigrateAsync(LatestSchema, cancellationToken).ConfigureAwait(false);

    /// <summary>Brings the schema up to step <paramref name="upTo"/> (tests build an older database with it).</summary>
    public async Task MigrateAsync(int upTo, CancellationToken cancellationToken)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        await WriteAsync(async connection =>
        {
            await using (DbCommand wal = Command(connection, "PRAGMA journal_mode=WAL"))
                await wal.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            await ApplyMigrationsAsync(connection, transaction, upTo, m_clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return 0;
        }, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Queues the batch for the writer, which commits every batch waiting at that moment in one
    /// transaction (a commit costs far more than a row); the task ends once its batch is committed.
    /// </summary>
    public override Task<int> AddEventsAsync(IReadOnlyList<StoredEvent> events, long receivedMs, CancellationToken cancellationToken)
    {
        var pending = new PendingBatch(events, receivedMs, new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!m_batches.Writer.TryWrite(pending))
            throw new InvalidOperationException("The store is closed.");
        lock (m_batches)
            m_batchWriter ??= Task.Run(WriteBatchesAsync, CancellationToken.None);
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    private async Task WriteBatchesAsync()
    {
        var group = new List<PendingBatch>();
        while (await m_batches.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            int rows = 0;
            while (rows < MaxRowsPerCommit && m_batches.Reader.TryRead(out PendingBatch? next))
            {
                group.Add(next);
                rows += next.Events.Count;
            }

            try
            {
                int[] added = await WriteAsync(connection => InsertAsync(connection, group), CancellationToken.None).ConfigureAwait(false);
                for (int i = 0; i < group.Count; i++)
                    group[i].Done.TrySetResult(added[i]);
            }
            catch (Exception e)
            {
                foreach (PendingBatch batch in group)
                    batch.Done.TrySetException(e);
            }
        }
    }

    private static async Task<int[]> InsertAsync(DbConnection connection, List<PendingBatch> group)
    {
        await using DbTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        await using var insert = (SqliteCommand)Command(connection,
            "INSERT INTO events (id, aid, kind, name, time_ms, day, value, fields, received_ms) " +
            "VALUES (@id, @aid, @kind, @name, @time, @day, @value, @fields, @received) ON CONFLICT (id) DO NOTHING");
        insert.Transaction = (SqliteTransaction)transaction;
        SqliteParameter id = insert.Parameters.Add("@id", SqliteType.Text);
        SqliteParameter aid = insert.Parameters.Add("@aid", SqliteType.Text);
        SqliteParameter kind = insert.Parameters.Add("@kind", SqliteType.Text);
        SqliteParameter name = insert.Parameters.Add("@name", SqliteType.Text);
        SqliteParameter time = insert.Parameters.Add("@time", SqliteType.Integer);
        SqliteParameter day = insert.Parameters.Add("@day", SqliteType.Integer);
        SqliteParameter value = insert.Parameters.Add("@value", SqliteType.Real);
        SqliteParameter fields = insert.Parameters.Add("@fields", SqliteType.Text);
        SqliteParameter received = insert.Parameters.Add("@received", SqliteType.Integer);
        insert.Prepare();
        int[] added = new int[group.Count];
        for (int i = 0; i < group.Count; i++)
        {
            received.Value = group[i].ReceivedMs;
            foreach (StoredEvent e in group[i].Events)
            {
                id.Value = e.Id;
                aid.Value = e.Aid;
                kind.Value = e.Kind;
                name.Value = e.Name;
                time.Value = e.TimeMs;
                day.Value = e.Day;
                value.Value = e.Value;
                fields.Value = e.FieldsJson;
                added[i] += insert.ExecuteNonQuery();
            }
        }

        await transaction.CommitAsync().ConfigureAwait(false);
        return added;
    }

    private sealed record PendingBatch(IReadOnlyList<StoredEvent> Events, long ReceivedMs, TaskCompletionSource<int> Done);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(m_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            // Per connection: commit without waiting for the disk after every write (the log keeps
            // committed writes through a killed process; only a power cut may lose the last ones).
            await using DbCommand pragma = Command(connection, "PRAGMA synchronous=NORMAL");
            await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        await m_writer.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using DbConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }
        finally
        {
            m_writer.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Batches already taken are committed (or failed) before the file is let go.
        m_batches.Writer.TryComplete();
        Task? writer;
        lock (m_batches)
            writer = m_batchWriter;
        if (writer is not null)
            await writer.ConfigureAwait(false);

        // Pooled connections keep the file open; release them so the folder can be removed.
        SqliteConnection.ClearPool(new SqliteConnection(m_connectionString));
        m_writer.Dispose();
        if (m_ownFolder is not null)
        {
            try
            {
                Directory.Delete(m_ownFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
