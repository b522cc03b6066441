namespace TestSupport;

/// <summary>
/// Why a test that needs a tool cannot run here, or null when it can. Under CI (the CI variable is
/// set) a missing tool is never a skip: the test runs and fails, so a broken machine is seen.
/// </summary>
public static class ToolSkip
{
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string? Reason(string? whyMissing) => UnderCi ? null : whyMissing;
}
