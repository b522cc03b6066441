using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Visual.Tests.Rendering;

public sealed class MaterialLoaderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tw-materials-" + Guid.NewGuid().ToString("N"));

    public MaterialLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        File.WriteAllText(Path.Combine(_root, "Materials", "Maze0.json"),
            """{"color": "#e9c6b0", "specular": 0.5, "transparent": true, "emission": [0.1, 0, 0], "bogus": 1}""");
        File.WriteAllText(Path.Combine(_root, "Materials", "Broken.json"), "{ not json");
        MaterialLibrary.Clear();
    }

    [Fact]
    public void A_material_path_loads_one_shared_instance_with_the_files_look()
    {
        var store = new ResourceStore(_root);
        MaterialLoader.Register(store);
        var a = store.Load<Material>("Materials/Maze0");
        var b = MaterialLoader.Load(store, "Materials/Maze0");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.True(Color.TryParse("#e9c6b0", out var expected));
        Assert.Equal(expected, a!.Color);
        Assert.Equal(0.5f, a.Specular);
        Assert.True(a.Transparent);
        Assert.Equal(new Color(0.1f, 0, 0), a.Emission);
    }

    [Fact]
    public void Missing_or_broken_files_give_a_white_shared_material()
    {
        var store = new ResourceStore(_root);
        var missing = MaterialLoader.Load(store, "Materials/Nope")!;
        var broken = MaterialLoader.Load(store, "Materials/Broken")!;
        Assert.Equal(Color.White, missing.Color);
        Assert.Equal(Color.White, broken.Color);
        Assert.Same(missing, MaterialLibrary.Get("Materials/Nope"));
    }

    public void Dispose()
    {
        MaterialLibrary.Clear();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
