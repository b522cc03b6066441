using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Tumblewise.Platform;
using Tumblewise.Tables;
using Tumblewise.UI;

namespace Tumblewise.Tests;

/// <summary>The settings dialog over a running level, and the small pieces of the level scene it switches.</summary>
public sealed class SettingsTests
{
    private static UISetting OpenSettings(GameWorld g) => g.OpenFromScreen<UISetting>("Panel/BottomPanel/SettingBt");

    private static string Shown(UISetting view, string path) =>
        (view.Find<Image>(path)!.Enabled, view.Find<Image>(path + "/No")!.Enabled,
         view.Find(path + "/YesText")!.ActiveSelf, view.Find(path + "/NoText")!.ActiveSelf) switch
        {
            (true, false, true, false) => "on",
            (false, true, false, true) => "off",
            var other => other.ToString(),
        };

    [Fact]
    public void Toggling_sound_twice_returns_to_the_first_state_and_the_dialog_shows_each()
    {
        using var g = new GameWorld();
        var view = OpenSettings(g);
        var audio = AudioMgr.Instance!;
        Assert.True(audio.SoundOn);
        Assert.Equal("on", Shown(view, "Panel/Sounds"));

        g.Click(view.Find("Panel/Sounds"));
        Assert.False(audio.SoundOn);
        Assert.Equal("off", Shown(view, "Panel/Sounds"));
        Assert.False(CommonPrefsMgr.Instance.GetBool("_SoundOn", true), "stored by the audio manager");

        g.Click(view.Find("Panel/Sounds"));
        Assert.True(audio.SoundOn);
        Assert.Equal("on", Shown(view, "Panel/Sounds"));

        g.Click(view.Find("Panel/Vibrate"));
        Assert.False(audio.VibrationOn);
        Assert.Equal("off", Shown(view, "Panel/Vibrate"));
        Assert.Equal("on", Shown(view, "Panel/Sounds"));
    }

    [Fact]
    public void The_links_open_the_configured_pages()
    {
        using var g = new GameWorld();
        var opened = new List<string>();
        UrlLauncher.Opener = url => { opened.Add(url); return true; };
        var view = OpenSettings(g);

        g.Click(view.Find("Panel/TeBt"));
        g.Click(view.Find("Panel/PrBt"));

        Assert.Equal([GlobalConfig.termsUseLink, GlobalConfig.policyLink], opened);
    }

    [Fact]
    public void The_bottle_sound_plays_in_the_level_and_follows_the_sound_switch()
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        g.Frames(2);
        var sound = SoundManager.instance;
        Assert.NotNull(sound);
        Assert.NotNull(sound.ballTouch);
        var audio = g.World.GetSystem<AudioUpdateSystem>()!.Audio;
        bool Playing() => audio.Players.Any(p => p.IsPlaying && ReferenceEquals(p.Clip, sound.ballTouch));

        sound.playMySound(sound.ballTouch);
        Assert.True(Playing());

        AudioMgr.Instance!.SoundOn = false;
        g.Seconds(0.5f);
        sound.playMySound(sound.ballTouch);
        Assert.False(Playing());
    }

    [Theory]
    [InlineData(1080, 1440, 1.4f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2340, 1.2203f)]
    [InlineData(0, 1920, 1f)]
    public void The_background_scales_to_the_screen_shape(int width, int height, float scale) =>
        Assert.Equal(scale, BgAdaptation.ScaleFor(width, height), 4);

    [Fact]
    public void A_nine_by_sixteen_screen_leaves_the_level_background_at_scale_one()
    {
        using var g = new GameWorld();
        Screen.SetSize(720, 1280);
        g.StartLevel(1);
        g.Frames(2);
        var bg = GameObject.FindObjectOfType<BgAdaptation>()!;
        Assert.Equal(Vector3.One, bg.game!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void The_octahedron_sphere_is_closed_evenly_wound_and_of_the_stated_size(int subdivisions)
    {
        const float radius = 1.5f;
        var mesh = DrawOctahedronSphere.Create(subdivisions, radius);
        int r = 1 << Math.Min(subdivisions, 4);

        Assert.Equal(4 * r * r + 2 * r + 1, mesh.Vertices.Length);
        Assert.Equal(8 * r * r, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(radius, v.Length(), 4));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));

        // Closed and consistently wound: every edge is crossed once in each direction. Each ring
        // repeats its first vertex at its end, so vertices are matched by position.
        var at = new Dictionary<(int, int, int), int>();
        int Point(int index)
        {
            var p = mesh.Vertices[index] * 1000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            return at.TryGetValue(key, out var id) ? id : at[key] = at.Count;
        }
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
                Assert.True(directed.Add((Point(mesh.Indices[t + k]), Point(mesh.Indices[t + (k + 1) % 3]))), "an edge is used twice in one direction");
        Assert.Equal(4 * r * r + 2, at.Count);
        Assert.All(directed, e => Assert.Contains((e.Item2, e.Item1), directed));

        // Faces point the way the engine's own sphere's do.
        int Facing(Mesh m, int t)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            return Math.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c));
        }
        var reference = Mesh.CreateSphere(1f);
        var referenceFacings = Enumerable.Range(0, reference.TriangleCount).Select(t => Facing(reference, 3 * t)).Where(f => f != 0).Distinct().ToList();
        Assert.Single(referenceFacings);
        Assert.All(Enumerable.Range(0, mesh.TriangleCount), t => Assert.Equal(referenceFacings[0], Facing(mesh, 3 * t)));
    }

    [Fact]
    public void The_level_shows_octahedron_spheres()
    {
        using var g = new GameWorld();
        g.StartLevel(1);
        g.Frames(2);
        var spheres = g.World.Scenes.AllRoots().SelectMany(r => r.GetComponentsInChildren<DrawOctahedronSphere>()).ToList();
        Assert.NotEmpty(spheres);
        Assert.All(spheres, s => Assert.Equal("OctahedronSphere", s.GetComponent<MeshRenderer>()!.Mesh!.Name));
        Assert.All(spheres, s => Assert.True(s.GameObject.ActiveInHierarchy));
    }
}
