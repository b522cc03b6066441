namespace NetLayer.Tests.Support;

/// <summary>A fact skipped, with the reason, where openssl (or its DES support) is missing.</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    public OpenSslFactAttribute(bool needsDes = false)
    {
        if (!OpenSsl.Available) Skip = "openssl is not installed";
        else if (needsDes && !OpenSsl.DesAvailable) Skip = "openssl has no legacy provider with DES";
    }
}
