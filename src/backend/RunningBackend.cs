namespace Tumblewise.Backend;

/// <summary>A back-end started in-process. Dispose it to stop listening and release the port.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication m_app;
    private int m_stopped;

    internal RunningBackend(WebApplication app, Uri baseAddress)
    {
        m_app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The bound address, for example http://127.0.0.1:40123/ (the real port when 0 was asked for).</summary>
    public Uri BaseAddress { get; }

    /// <summary><see cref="BaseAddress"/> without the trailing "/", ready to be a server prefix.</summary>
    public string BaseUrl => BaseAddress.GetLeftPart(UriPartial.Authority);

    internal IServiceProvider Services => m_app.Services;

    /// <summary>Stops the service; in-flight requests get a moment to finish. Safe to call more than once.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref m_stopped, 1) != 0)
            return;
        await m_app.StopAsync(cancellationToken).ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
