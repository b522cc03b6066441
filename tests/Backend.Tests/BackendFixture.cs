namespace Tumblewise.Backend.Tests;

/// <summary>One in-process back-end on a free loopback port with the test keys and the shipped AB file.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private RunningBackend? m_backend;

    public HttpClient Http { get; private set; } = null!;

    internal GameClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        m_backend = await BackendHost.StartAsync(TestKeys.Options());
        Http = new HttpClient { BaseAddress = m_backend.BaseAddress };
        Client = new GameClient(Http);
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (m_backend is not null)
            await m_backend.DisposeAsync();
    }
}
