namespace Content.Tests;

/// <summary>One build shared by the tests that only look at the drawn and synthesised files.</summary>
public sealed class ArtFixture : IDisposable
{
    public ArtFixture()
    {
        Content = new ContentFolder();
        Content.Build();
    }

    public ContentFolder Content { get; }

    public void Dispose() => Content.Dispose();
}
