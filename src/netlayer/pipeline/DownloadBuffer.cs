namespace NetLayer;

/// <summary>Receives the whole answer body in memory.</summary>
public sealed class DownloadBuffer
{
    /// <summary>The body once the call completed with an answer; empty before and after a transport failure.</summary>
    public byte[] Data { get; internal set; } = Array.Empty<byte>();

    public string Text => System.Text.Encoding.UTF8.GetString(Data);
}
