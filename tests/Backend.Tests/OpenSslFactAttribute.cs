namespace Tumblewise.Backend.Tests;

/// <summary>A fact that is skipped, not failed, on machines without the openssl command (or its DES support).</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_available = new(() => OpenSsl.TryRun(["version"], [], out _));

    // Single DES lives in OpenSSL 3's legacy provider, which is not always installed.
    private static readonly Lazy<bool> s_desAvailable = new(() => OpenSsl.TryRun(
        ["enc", "-des-ecb", "-provider", "legacy", "-provider", "default", "-nosalt", "-K", "5477416244657338"], [1, 2, 3], out _));

    public OpenSslFactAttribute(bool needsDes = false)
    {
        if (!s_available.Value)
            Skip = "openssl is not installed";
        else if (needsDes && !s_desAvailable.Value)
            Skip = "openssl has no legacy provider with DES";
    }
}
