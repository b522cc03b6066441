using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Tumblewise.Backend.Tests;

/// <summary>Starting, configuring and stopping the embedded service, and what it writes to the log.</summary>
public sealed class HostTests
{
    [Fact]
    public async Task ShippedDefaultsLetAClientWithTheSameKeysIn()
    {
        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));
        JsonElement section = settings.RootElement.GetProperty("Backend");

        await using RunningBackend backend = await BackendHost.StartAsync();
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var client = new GameClient(http, section.GetProperty("ApiKey").GetString()!, section.GetProperty("ApiSecret").GetString()!, section.GetProperty("DesKey").GetString()!);

        Assert.StartsWith("{\"success\":true", await client.FetchAsync("device-defaults"), StringComparison.Ordinal);
        Assert.Equal("127.0.0.1", backend.BaseAddress.Host);
        Assert.NotEqual(0, backend.BaseAddress.Port);
    }

    [Fact]
    public async Task DisposingStopsListening()
    {
        RunningBackend backend = await BackendHost.StartAsync(TestKeys.Options());
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);

        await backend.DisposeAsync();
        await backend.DisposeAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync("/health"));
    }

    [Theory]
    [InlineData("DesKey", "short")]
    [InlineData("DesKey", "\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001")] // a weak DES key
    [InlineData("ApiSecret", "")]
    [InlineData("ApiKey", "")]
    [InlineData("TimestampWindowSeconds", "0")]
    public async Task InvalidSettingsStopTheStartNamingTheSettingButNotItsValue(string setting, string value)
    {
        BackendOptions options = TestKeys.Options();
        switch (setting)
        {
            case "DesKey": options.DesKey = value; break;
            case "ApiSecret": options.ApiSecret = value; break;
            case "ApiKey": options.ApiKey = value; break;
            default: options.TimestampWindowSeconds = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(options));

        Assert.Contains("Backend:" + setting, error.Message, StringComparison.Ordinal);
        if (value.Length > 1)
            Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"tests\":{}}")]
    [InlineData("{\"tests\":[{\"id\":657,\"variants\":[]}]}")]
    [InlineData("{\"tests\":[{\"id\":657,\"variants\":[{\"weight\":1,\"cfgs\":[]}]},{\"id\":657,\"variants\":[{\"weight\":1,\"cfgs\":[]}]}]}")]
    [InlineData("{\"tests\":[{\"id\":657,\"variants\":[{\"weight\":-1,\"cfgs\":[]},{\"weight\":5,\"cfgs\":[]}]}]}")]
    [InlineData("{\"tests\":[{\"id\":657,\"variants\":[{\"weight\":0,\"cfgs\":[]}]}]}")]
    [InlineData("{\"tests\":[{\"id\":657,\"variants\":[{\"weight\":1}]}]}")]
    [InlineData("{\"tests\":[{\"id\":\"657\",\"variants\":[{\"weight\":1,\"cfgs\":[]}]}]}")]
    public async Task MalformedAbFileStopsTheStart(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"abtests-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content);
        try
        {
            await Assert.ThrowsAsync<InvalidDataException>(() => BackendHost.StartAsync(TestKeys.Options(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task MissingAbFileStopsTheStart()
    {
        await Assert.ThrowsAsync<InvalidDataException>(() => BackendHost.StartAsync(TestKeys.Options("no-such-file.json")));
    }

    [Fact]
    public async Task LogsHoldNoSecretEvenWhenFrameworkLoggingIsTurnedUp()
    {
        var capture = new CapturingLoggerProvider();
        await using RunningBackend backend = await BackendHost.StartAsync(TestKeys.Options(), BackendHost.LoopbackAnyPort, builder =>
        {
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            builder.Logging.AddProvider(capture);
            // An operator turning request logging up must still not get keys in the log.
            builder.Configuration["Logging:LogLevel:Default"] = "Trace";
            builder.Configuration["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace";
            builder.Configuration["Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics"] = "Trace";
        }, CancellationToken.None);
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var client = new GameClient(http);

        string url = GameClient.PathAndQuery(client.Query("device-log"), GameClient.Now());
        string signature = GameClient.Sign("GET", url, client.Secret);
        await client.FetchAsync("device-log");
        await http.SendAsync(client.SignedRequest(url, signature[..^1] + (signature[^1] == 'A' ? 'B' : 'A')));
        await http.GetAsync("/cfg?prodkey=" + TestKeys.ApiKey);

        string log = string.Join('\n', capture.Lines);
        Assert.Contains("cfg refused with 401: bad signature", log, StringComparison.Ordinal);
        Assert.Contains("cfg answered", log, StringComparison.Ordinal);
        foreach (string secret in new[] { TestKeys.ApiKey, TestKeys.ApiSecret, TestKeys.DesKey, signature, "prodkey=" })
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
    }
}
