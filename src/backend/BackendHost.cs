using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tumblewise.Backend;

/// <summary>
/// Builds the back-end service; used by this project's own entry point and by executables that embed it.
/// Configuration comes from appsettings.json beside the assembly, the environment (Backend__ApiKey, …)
/// and, when run alone, the command line.
/// </summary>
public static class BackendHost
{
    /// <summary>Default listen address for an embedded start: loopback, any free port.</summary>
    public const string LoopbackAnyPort = "http://127.0.0.1:0";

    /// <summary>
    /// Starts the service in this process and returns once it is listening.
    /// </summary>
    /// <param name="overrides">Settings that replace configured ones (null properties keep the configured value).</param>
    /// <param name="urls">Listen address(es), ";"-separated; port 0 picks a free port.</param>
    /// <param name="cancellationToken">Cancels the start.</param>
    /// <exception cref="InvalidOperationException">A setting is missing or invalid (the message names it, never its value).</exception>
    /// <exception cref="InvalidDataException">The AB configuration file is missing or malformed.</exception>
    public static Task<RunningBackend> StartAsync(
        BackendOptions? overrides = null,
        string urls = LoopbackAnyPort,
        CancellationToken cancellationToken = default) =>
        StartAsync(overrides, urls, configure: null, cancellationToken);

    /// <summary>Starts with a last say over the builder (an embedding host routes the logs its own way).</summary>
    public static async Task<RunningBackend> StartAsync(
        BackendOptions? overrides,
        string urls,
        Action<WebApplicationBuilder>? configure,
        CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(urls);
        // An embedding host that names no data folder gets a store that lasts as long as the service.
        WebApplication app = Build([], overrides, configure, defaultDataDir: null);
        try
        {
            app.Urls.Clear();
            foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                app.Urls.Add(url);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The server reported no bound address.");
            return new RunningBackend(app, new Uri(bound.Replace("://[::]", "://[::1]", StringComparison.Ordinal)
                .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)));
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>The standalone service's data folder when none is set: "tumblewise-backend" in the user's data folder.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "tumblewise-backend");

    /// <summary>The application with all settings checked and the AB file loaded; not started (the store's schema is brought up to date as it starts).</summary>
    /// <param name="defaultDataDir">The SQLite folder when the settings name none; null for a folder removed when the service stops.</param>
    internal static WebApplication Build(string[] args, BackendOptions? overrides, Action<WebApplicationBuilder>? configure, string? defaultDataDir)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            // Settings and the AB file sit beside the assembly, whatever the working folder.
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
        });

        SecretSafeLogging.Apply(builder.Services);

        BackendOptions options = BackendOptions.FromConfiguration(builder.Configuration).OverriddenBy(overrides);
        BackendSettings settings = BackendSettings.Resolve(options, builder.Environment.ContentRootPath, defaultDataDir);
        AbTestCatalog catalog = AbTestCatalog.Load(settings.AbTestsPath).WithAnswers(options.AbAllOn ?? false, options.AbAnswers);

        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(catalog);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(services => StoreStart.Open(settings, services.GetRequiredService<TimeProvider>()));
        builder.Services.AddHostedService<StoreStart>();
        builder.Services.AddSingleton<AssignmentBook>();
        builder.Services.AddSingleton<EventsEndpoint>();
        builder.Services.AddSingleton<DashboardAuth>();
        builder.Services.AddSingleton<DashboardEndpoint>();
        builder.Services.AddSingleton(_ => new DesCipher(settings.DesKey));
        builder.Services.AddSingleton(_ => new RequestSigner(settings.ApiSecret));
        builder.Services.AddSingleton<CfgAnswerCache>();
        builder.Services.AddSingleton<CfgRequestValidator>();
        builder.Services.AddSingleton<CfgEndpoint>();
        builder.Services.AddSingleton<TimeEndpoint>();

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Keep every request small; "/events" raises its own limit.
            kestrel.Limits.MaxRequestBodySize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 64;
        });

        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        app.UseMiddleware<ErrorShieldMiddleware>();

        var cfg = app.Services.GetRequiredService<CfgEndpoint>();
        var time = app.Services.GetRequiredService<TimeEndpoint>();
        app.MapGet(TimeEndpoint.Path, time.HandleAsync);
        app.MapGet("/cfg", cfg.HandleAsync);
        app.MapGet("/health", HealthAsync);
        app.MapPost(EventsEndpoint.Path, app.Services.GetRequiredService<EventsEndpoint>().HandleAsync);
        var dashboard = app.Services.GetRequiredService<DashboardEndpoint>();
        app.MapGet(DashboardEndpoint.Path, dashboard.PageAsync);
        app.MapPost(DashboardEndpoint.SignInPath, dashboard.SignInAsync);
        app.MapGet(DashboardEndpoint.AssetsPath + "/{name}", (HttpContext context, string name) => DashboardEndpoint.AssetAsync(context, name));

        app.Logger.LogInformation(
            "Back-end configured: {Count} AB test(s) from {File}, timestamp window {Window} s",
            catalog.Count, Path.GetFileName(settings.AbTestsPath), settings.TimestampWindowMs / 1000);
        return app;
    }

    private static Task HealthAsync(HttpContext context)
    {
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync("{\"status\":\"ok\"}", context.RequestAborted);
    }
}
