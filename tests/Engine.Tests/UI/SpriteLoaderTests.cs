using System.Numerics;
using Engine.Resources;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpriteLoaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ui-sprites-" + Guid.NewGuid().ToString("N"));

    public SpriteLoaderTests() => Directory.CreateDirectory(Path.Combine(_root, "Sprites", "Atlas"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A PNG signature and IHDR chunk only: the loader must not need more.</summary>
    private void WritePngHeader(string relative, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(_root, relative), bytes);
    }

    [Fact]
    public void A_sprite_takes_its_size_from_the_png_header_and_its_border_from_the_sidecar()
    {
        WritePngHeader("Sprites/panel.png", 300, 120);
        File.WriteAllText(Path.Combine(_root, "Sprites/panel.json"), """{"width":300,"height":120,"border":[10,20,30,40],"pivot":[0.5,0]}""");
        WritePngHeader("Sprites/coin.png", 64, 64);
        var store = new ResourceStore(_root);
        SpriteLoader.Register(store);

        var panel = store.Load<Sprite>("Sprites/panel")!;
        Assert.Equal("panel", panel.Name);
        Assert.Equal("Sprites/panel", panel.TexturePath);
        Assert.Equal((300f, 120f), (panel.Width, panel.Height));
        Assert.Equal(new Vector4(10, 20, 30, 40), panel.Border);
        Assert.Equal(new Vector2(0.5f, 0), panel.Pivot);
        Assert.Same(panel, store.Load<Sprite>("Sprites/panel"));

        var coin = store.Load<Sprite>("Sprites/coin")!;
        Assert.False(coin.HasBorder);
        Assert.Equal(new Vector4(0, 0, 1, 1), coin.OuterUV);
    }

    [Fact]
    public void Missing_or_broken_pictures_give_nothing()
    {
        File.WriteAllText(Path.Combine(_root, "Sprites/fake.png"), "not a picture at all, just text");
        var store = new ResourceStore(_root);
        SpriteLoader.Register(store);
        Assert.Null(store.Load<Sprite>("Sprites/fake"));
        Assert.Null(store.Load<Sprite>("Sprites/none"));
        Assert.Null(store.Load<Sprite>("../outside"));
    }

    [Fact]
    public void An_atlas_folder_serves_its_sprites_by_name()
    {
        WritePngHeader("Sprites/Atlas/flag1.png", 40, 30);
        WritePngHeader("Sprites/Atlas/flag2.png", 40, 30);
        File.WriteAllText(Path.Combine(_root, "Sprites/Atlas/flag2.json"), """{"border":[1,1,1,1]}""");
        var store = new ResourceStore(_root);
        SpriteLoader.Register(store);

        var atlas = store.Load<SpriteAtlas>("Sprites/Atlas")!;
        Assert.Equal("Atlas", atlas.Name);
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(new Vector4(1, 1, 1, 1), atlas.GetSprite("flag2")!.Border);
        Assert.Null(atlas.GetSprite("flag3"));
    }

    [Fact]
    public void Outer_texture_coordinates_of_an_atlas_region_count_up_from_the_bottom()
    {
        var s = new Sprite("a", "Atlas", 200, 100, new Engine.Core.Rect(50, 0, 100, 25));
        Assert.Equal(new Vector4(0.25f, 0.75f, 0.75f, 1f), s.OuterUV);
    }
}
