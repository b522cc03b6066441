using System.Globalization;

namespace Tumblewise.Backend;

/// <summary>
/// Settings of the back-end, read from the "Backend" configuration section (appsettings.json,
/// environment variables such as Backend__ApiKey, command line). A null property means "not set":
/// when passed as overrides to <see cref="BackendHost.StartAsync(BackendOptions?, string, CancellationToken)"/>
/// only the non-null properties replace the configured values.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>Name of the configuration section the options are read from.</summary>
    public const string SectionName = "Backend";

    /// <summary>The key the AB-test centre expects as "prodkey".</summary>
    public string? ApiKey { get; set; }

    /// <summary>HMAC-SHA256 key of the "X-Signature" header.</summary>
    public string? ApiSecret { get; set; }

    /// <summary>DES key text; its first 8 UTF-8 bytes are the key.</summary>
    public string? DesKey { get; set; }

    /// <summary>How far (either way) a request's "timestamp" may be from the server clock.</summary>
    public int? TimestampWindowSeconds { get; set; }

    /// <summary>AB configuration file; a relative path is taken from the application folder.</summary>
    public string? AbTestsPath { get; set; }

    /// <summary>
    /// Folder of the SQLite store (its file is backend.db); a relative path is taken from the working folder.
    /// Unset: the standalone service uses its user data folder, an embedding host gets a folder that lasts
    /// as long as the service.
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>A PostgreSQL connection string: the store lives there instead of in SQLite.</summary>
    public string? Postgres { get; set; }

    /// <summary>The operator's key of "/dashboard"; unset, the dashboard is off.</summary>
    public string? DashboardKey { get; set; }

    /// <summary>AB answers fixed for this run: test id or name → variant name.</summary>
    public IReadOnlyDictionary<string, string>? AbAnswers { get; set; }

    /// <summary>Every test with an "all_on" variant answers it (explicit <see cref="AbAnswers"/> win).</summary>
    public bool? AbAllOn { get; set; }

    internal static BackendOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        string? window = section[nameof(TimestampWindowSeconds)];
        int? windowSeconds = null;
        if (!string.IsNullOrWhiteSpace(window))
        {
            if (!int.TryParse(window, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                throw new InvalidOperationException($"{SectionName}:{nameof(TimestampWindowSeconds)} is not a whole number.");
            windowSeconds = parsed;
        }

        return new BackendOptions
        {
            ApiKey = section[nameof(ApiKey)],
            ApiSecret = section[nameof(ApiSecret)],
            DesKey = section[nameof(DesKey)],
            TimestampWindowSeconds = windowSeconds,
            AbTestsPath = section[nameof(AbTestsPath)],
            DataDir = section[nameof(DataDir)],
            Postgres = section[nameof(Postgres)],
            DashboardKey = section[nameof(DashboardKey)],
        };
    }

    internal BackendOptions OverriddenBy(BackendOptions? overrides) => overrides is null
        ? this
        : new BackendOptions
        {
            ApiKey = overrides.ApiKey ?? ApiKey,
            ApiSecret = overrides.ApiSecret ?? ApiSecret,
            DesKey = overrides.DesKey ?? DesKey,
            TimestampWindowSeconds = overrides.TimestampWindowSeconds ?? TimestampWindowSeconds,
            AbTestsPath = overrides.AbTestsPath ?? AbTestsPath,
            AbAnswers = overrides.AbAnswers ?? AbAnswers,
            AbAllOn = overrides.AbAllOn ?? AbAllOn,
            DataDir = overrides.DataDir ?? DataDir,
            Postgres = overrides.Postgres ?? Postgres,
            DashboardKey = overrides.DashboardKey ?? DashboardKey,
        };
}
