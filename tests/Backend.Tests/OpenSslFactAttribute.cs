
namespace Tumblewise.Backend.Tests;

/// <summary>A fact that is skipped, not failed, on machines without the openssl command.</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> s_available = new(() => OpenSsl.TryRun(["version"], [], out _));

    public OpenSslFactAttribute()
    {
        if (!s_available.Value)
            Skip = "openssl is not installed";
    }
}
