using System.Text;

namespace Tumblewise.Backend;

/// <summary>Checked, ready-to-use form of <see cref="BackendOptions"/>.</summary>
internal sealed class BackendSettings
{
    private BackendSettings(byte[] apiKey, byte[] apiSecret, byte[] desKey, long windowMs, string abTestsPath,
        string? dataDir, string? postgres, byte[]? dashboardKey)
    {
        ApiKey = apiKey;
        ApiSecret = apiSecret;
        DesKey = desKey;
        TimestampWindowMs = windowMs;
        AbTestsPath = abTestsPath;
        DataDir = dataDir;
        Postgres = postgres;
        DashboardKey = dashboardKey;
    }

    public byte[] ApiKey { get; }

    public byte[] ApiSecret { get; }

    public byte[] DesKey { get; }

    public long TimestampWindowMs { get; }

    public string AbTestsPath { get; }

    /// <summary>The SQLite store's folder (full path), or null for one that lasts as long as the service.</summary>
    public string? DataDir { get; }

    /// <summary>PostgreSQL connection string, or null for SQLite.</summary>
    public string? Postgres { get; }

    /// <summary>UTF-8 bytes of the dashboard's key, or null when the dashboard is off.</summary>
    public byte[]? DashboardKey { get; }

    /// <summary>Checks the options; errors name the setting, never its value.</summary>
    public static BackendSettings Resolve(BackendOptions options, string contentRoot, string? defaultDataDir = null)
    {
        string apiKey = Required(options.ApiKey, nameof(BackendOptions.ApiKey));
        string apiSecret = Required(options.ApiSecret, nameof(BackendOptions.ApiSecret));
        string desKeyText = Required(options.DesKey, nameof(BackendOptions.DesKey));
        string abPath = Required(options.AbTestsPath, nameof(BackendOptions.AbTestsPath));

        byte[] desKey = EnvelopeCrypto.DesKeyBytes(desKeyText);
        if (desKey.Length != 8)
            throw Invalid(nameof(BackendOptions.DesKey), "must be at least 8 bytes of UTF-8 text");
        if (System.Security.Cryptography.DES.IsWeakKey(desKey) || System.Security.Cryptography.DES.IsSemiWeakKey(desKey))
            throw Invalid(nameof(BackendOptions.DesKey), "is a weak DES key");

        int window = options.TimestampWindowSeconds ?? 300;
        if (window <= 0)
            throw Invalid(nameof(BackendOptions.TimestampWindowSeconds), "must be above 0");

        string? dataDir = string.IsNullOrWhiteSpace(options.DataDir) ? defaultDataDir : options.DataDir;
        string? dashboardKey = string.IsNullOrEmpty(options.DashboardKey) ? null : options.DashboardKey;
        if (dashboardKey is { Length: < 12 })
            throw Invalid(nameof(BackendOptions.DashboardKey), "must be at least 12 characters");

        return new BackendSettings(
            Encoding.UTF8.GetBytes(apiKey),
            Encoding.UTF8.GetBytes(apiSecret),
            desKey,
            window * 1000L,
            Path.GetFullPath(abPath, contentRoot),
            dataDir is null ? null : Path.GetFullPath(dataDir),
            string.IsNullOrWhiteSpace(options.Postgres) ? null : options.Postgres,
            dashboardKey is null ? null : Encoding.UTF8.GetBytes(dashboardKey));
    }

    private static string Required(string? value, string name) =>
        string.IsNullOrEmpty(value) ? throw Invalid(name, "is not set") : value;

    private static InvalidOperationException Invalid(string name, string problem) =>
        new($"Setting {BackendOptions.SectionName}:{name} {problem}.");
}
