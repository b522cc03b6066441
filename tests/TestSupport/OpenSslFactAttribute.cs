namespace TestSupport;

/// <summary>A fact that is skipped, saying why, on machines without the openssl command (or its DES support).</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    public OpenSslFactAttribute(bool needsDes = false)
    {
        if (!OpenSsl.Available)
            Skip = ToolSkip.Reason("openssl is not installed");
        else if (needsDes && !OpenSsl.DesAvailable)
            Skip = ToolSkip.Reason("openssl has no legacy provider with DES");
    }
}
