using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// The world's lists of cameras, canvases and pointer volumes stand in for walks of the whole
/// tree, so after any change they must hold exactly the live, enabled ones a walk would find.
/// </summary>
[Collection("World")]
public sealed class RegistryTests
{
    /// <summary>Each case changes a listed behaviour's object (under a parent, beside a spare parent) and says whether it is still listed.</summary>
    private static readonly Dictionary<string, (Action<Behaviour, GameObject, GameObject> Change, bool Listed)> Cases = new()
    {
        ["untouched"] = ((_, _, _) => { }, true),
        ["component disabled"] = ((b, _, _) => b.Enabled = false, false),
        ["disabled then enabled"] = ((b, _, _) => { b.Enabled = false; b.Enabled = true; }, true),
        ["object deactivated"] = ((b, _, _) => b.GameObject.SetActive(false), false),
        ["parent deactivated"] = ((_, parent, _) => parent.SetActive(false), false),
        ["parent deactivated and reactivated"] = ((_, parent, _) => { parent.SetActive(false); parent.SetActive(true); }, true),
        ["moved under an inactive parent"] = ((b, _, spare) => { spare.SetActive(false); b.Transform.SetParent(spare.Transform); }, false),
        ["moved from an inactive parent to an active one"] = ((b, parent, spare) =>
        {
            parent.SetActive(false);
            b.Transform.SetParent(spare.Transform);
        }, true),
        ["moved to the root"] = ((b, _, _) => b.Transform.SetParent(null), true),
        ["object destroyed"] = ((b, _, _) => EngineObject.Destroy(b.GameObject), false),
        ["parent destroyed"] = ((_, parent, _) => EngineObject.Destroy(parent), false),
        ["component destroyed"] = ((b, _, _) => EngineObject.Destroy(b), false),
        ["destroyed while inactive"] = ((b, _, _) => { b.GameObject.SetActive(false); EngineObject.DestroyImmediate(b.GameObject); }, false),
    };

    public static TheoryData<string, string> KindsAndCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "camera", "canvas", "volume" })
            foreach (var name in Cases.Keys) data.Add(kind, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndCases))]
    public void The_lists_follow_enabling_moving_and_destruction(string kind, string caseName)
    {
        using var f = new WorldFixture();
        var parent = new GameObject("Parent", rect: true);
        var spare = new GameObject("Spare", rect: true);
        var go = new GameObject("Listed", rect: true);
        go.Transform.SetParent(parent.Transform);
        Behaviour b = kind switch
        {
            "camera" => go.AddComponent<Camera>(),
            "canvas" => go.AddComponent<Canvas>(),
            _ => go.AddComponent<BoxVolume>(),
        };
        var (change, listed) = Cases[caseName];

        change(b, parent, spare);
        f.Frames(1);

        Assert.Equal(listed, Listed(f.World, b));
        Assert.Equal(listed, b.IsActiveAndEnabled);
        // A copy of a listed object is listed too; a detached template is not.
        if (listed)
        {
            var copy = GameObject.Instantiate(go);
            var template = GameObject.CreateDetached("Template");
            var inTemplate = template.AddComponent<Camera>();
            Assert.True(Listed(f.World, (Behaviour)copy.Components[0]));
            Assert.False(Listed(f.World, inTemplate));
        }
    }

    private static bool Listed(World world, Behaviour b) => b switch
    {
        Camera c => world.Registry<Camera>().Items.Contains(c),
        Canvas c => world.Registry<Canvas>().Items.Contains(c),
        PointerVolume v => world.Registry<PointerVolume>().Items.Contains(v),
        _ => false,
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Among_cameras_of_equal_depth_the_main_one_is_the_first_in_the_hierarchy_whatever_the_enabling_order(bool laterEnabledFirst)
    {
        using var f = new WorldFixture();
        var first = new GameObject("First").AddComponent<Camera>();
        var second = new GameObject("Second").AddComponent<Camera>();
        var deeper = new GameObject("Deeper").AddComponent<Camera>();
        deeper.Transform.SetParent(second.Transform);
        if (laterEnabledFirst)
        {
            first.Enabled = false;
            first.Enabled = true;
        }
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        deeper.Depth = 1;
        Assert.Same(deeper, Camera.Main);
        deeper.Enabled = false;
        Assert.Same(second, Camera.Main);
    }

    [Fact]
    public void Volumes_at_the_same_distance_are_hit_in_hierarchy_order_whatever_the_enabling_order()
    {
        using var f = new WorldFixture();
        Screen.SetSize(540, 960);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var a = new GameObject("a").AddComponent<BoxVolume>();
        var b = new GameObject("b").AddComponent<BoxVolume>();
        a.Size = b.Size = new Vector3(2, 2, 2);
        // Enabling a again lists it after b; the hits still come in the tree's order.
        a.Enabled = false;
        a.Enabled = true;

        var hits = UIHitTest.Raycast(new Vector2(270, 480));

        Assert.Equal(new[] { "a", "b" }, hits.Select(h => h.GameObject!.Name));
    }
}
