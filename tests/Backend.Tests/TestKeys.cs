namespace Tumblewise.Backend.Tests;

/// <summary>Keys the test back-ends run with, so tests do not depend on the shipped defaults.</summary>
internal static class TestKeys
{
    public const string ApiKey = "test-prodkey";
    public const string ApiSecret = "test-secret";
    public const string DesKey = "Qz7wLm3p";

    public static BackendOptions Options(string? abTestsPath = null) => new()
    {
        ApiKey = ApiKey,
        ApiSecret = ApiSecret,
        DesKey = DesKey,
        TimestampWindowSeconds = 300,
        AbTestsPath = abTestsPath,
    };
}
