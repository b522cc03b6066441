namespace NetLayer;

/// <summary>A web API whose server prefix and keys come from one <see cref="ServerPrefixCfg"/> row.</summary>
public class ConfigWebApi : BaseWebApi
{
    private byte[]? m_desKey;
    protected readonly ServerPrefixCfg? m_cfg;

    /// <param name="cfg">The server row; without one every call fails when its prefix or keys are read.</param>
    public ConfigWebApi(ServerPrefixCfg? cfg)
    {
        m_cfg = cfg;
    }

    public override string Prefix => Row.prefix;

    public override string ApiKey => Row.apiKey;

    public override string SignKey => Row.apiSecret;

    public override byte[] DesKey => m_desKey ??= HttpUtils.getDESKeyToBytes(Row.desKey);

    public string DesKeyStr => Row.desKey;

    private ServerPrefixCfg Row => m_cfg
        ?? throw new InvalidOperationException($"{GetType().Name} has no server row (table {nameof(ServerPrefixCfg)})");
}
