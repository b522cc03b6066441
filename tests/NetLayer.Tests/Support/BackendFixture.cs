using Tumblewise.Backend;

namespace NetLayer.Tests.Support;

/// <summary>One in-process back-end on a free loopback port, with the keys of the shipped settings.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    private RunningBackend? m_backend;

    public string BaseUrl => m_backend?.BaseUrl ?? throw new InvalidOperationException("the back-end is not running");

    public async Task InitializeAsync() => m_backend = await BackendHost.StartAsync(ServerTable.BackendOptions());

    public async Task DisposeAsync()
    {
        if (m_backend is not null) await m_backend.DisposeAsync();
    }
}
