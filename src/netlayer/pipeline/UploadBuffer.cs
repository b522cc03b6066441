namespace NetLayer;

/// <summary>The raw bytes a platform request sends as its body.</summary>
public sealed class UploadBuffer
{
    public UploadBuffer(byte[] data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public byte[] Data { get; }
}
