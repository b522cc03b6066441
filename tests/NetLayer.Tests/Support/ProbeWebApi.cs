namespace NetLayer.Tests.Support;

/// <summary>A signing web API on a test server row; its typed answer is the raw <see cref="WebResponse"/>.</summary>
public sealed class ProbeWebApi : ConfigWebApi
{
    public const string ApiKeyValue = "k-probe";
    public const string Secret = "s-probe";
    public const string DesKeyText = "Pr0beDes";

    private readonly float m_timeOut;
    private readonly bool m_commonParams;

    public ProbeWebApi(string prefix, float timeOut = 0, bool commonParams = true)
        : base(Row(prefix))
    {
        m_timeOut = timeOut;
        m_commonParams = commonParams;
    }

    public override string? SignHeader => "X-Signature";

    public override float TimeOut => m_timeOut;

    public static ServerPrefixCfg Row(string prefix) => new()
    {
        key = 9,
        prefix = prefix,
        apiKey = ApiKeyValue,
        apiSecret = Secret,
        desKey = DesKeyText,
    };

    public override void PrepareBuilder(RequestBuilder builder)
    {
        if (m_commonParams) base.PrepareBuilder(builder);
    }

    public override T HandleResp<T>(RequestBuilder builder, WebResponse response) => HttpUtils.ChangeType<T>(response);
}
