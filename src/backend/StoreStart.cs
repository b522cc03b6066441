using System.Data.Common;

namespace Tumblewise.Backend;

/// <summary>Opens the configured store and brings its schema up to date before the service listens.</summary>
internal sealed partial class StoreStart : IHostedService
{
    private readonly BackendStore m_store;
    private readonly ILogger<StoreStart> m_log;

    public StoreStart(BackendStore store, ILogger<StoreStart> log)
    {
        m_store = store;
        m_log = log;
    }

    /// <summary>PostgreSQL when a connection string is set, else SQLite in the data folder (or in a folder of its own that goes with the service).</summary>
    public static BackendStore Open(BackendSettings settings, TimeProvider clock)
    {
        if (settings.Postgres is { } connectionString)
        {
            try
            {
                return new PostgresStore(connectionString, clock);
            }
            catch (ArgumentException)
            {
                // The message may quote the connection string, password included.
                throw new InvalidOperationException($"Setting {BackendOptions.SectionName}:{nameof(BackendOptions.Postgres)} is not a valid connection string.");
            }
        }

        return settings.DataDir is { } folder
            ? new SqliteStore(Path.Combine(folder, SqliteStore.FileName), clock)
            : SqliteStore.InOwnFolder(clock);
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            await m_store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or TimeoutException or UnauthorizedAccessException or IOException)
        {
            throw new InvalidOperationException($"The {m_store.Kind} store at {m_store.Describe} could not be opened: {e.GetType().Name}: {SafeMessage(e)}", e);
        }

        LogOpened(m_store.Kind, m_store.Describe);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    // Server messages name the problem (no such database, authentication failed), never the password.
    private static string SafeMessage(Exception e) => e.Message.Length <= 300 ? e.Message : e.Message[..300];

    [LoggerMessage(Level = LogLevel.Information, Message = "Store: {Kind} at {Where}, schema up to date")]
    private partial void LogOpened(string kind, string where);
}
