namespace Tumblewise.Tables;

/// <summary>The two pages the settings screen opens in the system browser.</summary>
public static class GlobalConfig
{
    public static readonly string policyLink = "https://tumblewise.example/privacy";
    public static readonly string termsUseLink = "https://tumblewise.example/terms";
}
