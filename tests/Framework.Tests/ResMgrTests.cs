using System.Buffers.Binary;
using Common.GameCore;
using Engine.Templates;
using EngineResources = Engine.Resources.Resources;

namespace Framework.Tests;

public sealed class ResMgrTests
{
    /// <summary>The head of a PNG file (signature and IHDR) giving its size; all the loader reads.</summary>
    private static byte[] Png(int width, int height)
    {
        var head = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), (uint)height);
        return head;
    }

    [Fact]
    public void Textures_and_atlases_are_cached_by_path_and_by_atlas_name()
    {
        using var f = new FrameworkFixture();
        f.WriteFile("Sprites/coin.png", Png(64, 32));
        f.WriteFile("UI/Atlas/Shop/bottle_1.png", Png(10, 20));
        f.WriteFile("UI/Atlas/Shop/bottle_2.png", Png(30, 40));
        var res = ResMgr.Instance;

        var coin = res.LoadTexture("Sprites/coin")!;
        Assert.Equal((64f, 32f), (coin.Width, coin.Height));
        Assert.Same(coin, res.LoadTexture("Sprites/coin"));
        EngineResources.Unload("Sprites/coin");
        Assert.Same(coin, res.LoadTexture("Sprites/coin"));                  // from the manager's own cache
        var uncached = res.LoadTexture("Sprites/coin", cache: false);
        Assert.Same(coin, uncached);                                           // still answered from the cache
        Assert.Null(res.LoadTexture("Sprites/none"));

        Assert.Equal(40f, res.LoadSpriteWithAtlas("UI/Atlas/Shop", "bottle_2")!.Height);
        Assert.Same(res.LoadSpriteAtlas("UI/Atlas/Shop"), res.LoadSpriteAtlas("Elsewhere/Shop"));
        Assert.Null(res.LoadSpriteWithAtlas("UI/Atlas/Missing", "bottle_1"));
        Assert.Null(res.LoadSpriteWithAtlas("UI/Atlas/Shop", "bottle_9"));
    }

    [Fact]
    public void Text_clips_and_templates_come_from_the_resources()
    {
        using var f = new FrameworkFixture();
        f.WriteFile("Data/Note.txt", "ลองดู"u8.ToArray());
        f.WriteClip("click", 0.25f);
        f.WriteFile("MazePrefab/Level1.json", """{"name": "Level1", "children": [{"name": "Exit"}]}"""u8.ToArray());
        f.WriteFile("MazePrefab/Level2.json", """{"name": "Level2"}"""u8.ToArray());
        TemplateLibrary.TextSource = EngineResources.LoadText;
        var res = ResMgr.Instance;
        try
        {
            Assert.Equal("ลองดู", res.LoadData("Data/Note"));
            Assert.Null(res.LoadData("Data/None"));
            Assert.Equal(0.25f, res.LoadClip("Audio/click")!.Duration, 3);
            Assert.Equal("Exit", res.LoadTemplate("MazePrefab/Level1")!.Transform.GetChild(0).GameObject.Name);
            Assert.Equal(new[] { "Level1", "Level2" }, res.LoadAllTemplates("MazePrefab").Select(t => t.Name));
            Assert.Null(res.LoadUI("UI/Missing"));
        }
        finally
        {
            TemplateLibrary.TextSource = null;
        }
    }
}
