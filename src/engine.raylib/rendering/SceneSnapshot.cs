using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Rendering;

/// <summary>What one frame draws, gathered in one walk over the active objects (lists reused).</summary>
internal sealed class SceneSnapshot
{
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<InstancedSphere> Spheres = new();
    public readonly List<TextMesh3D> Texts = new();
    public readonly List<SpriteRenderer3D> Sprites = new();
    public readonly List<ParticleBurst> Particles = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();

    /// <summary>Canvases that start a draw list: root canvases and nested ones that override sorting.</summary>
    public readonly List<Canvas> Canvases = new();

    public void Collect(World world)
    {
        Meshes.Clear(); Spheres.Clear(); Texts.Clear(); Sprites.Clear(); Particles.Clear();
        Lights.Clear(); Cameras.Clear(); Canvases.Clear();
        foreach (var root in world.Scenes.AllRoots()) Walk(root.Transform, false);
    }

    private void Walk(Transform t, bool underCanvas)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Enabled || b.IsDestroyed) continue;
            switch (b)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case InstancedSphere s: Spheres.Add(s); break;
                case TextMesh3D x: Texts.Add(x); break;
                case SpriteRenderer3D sp: Sprites.Add(sp); break;
                case ParticleBurst p: if (p.IsPlaying) Particles.Add(p); break;
                case Light l: Lights.Add(l); break;
                case Camera c: Cameras.Add(c); break;
                case Canvas cv:
                    if (!underCanvas || cv.OverrideSorting) Canvases.Add(cv);
                    underCanvas = true;
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], underCanvas);
    }

    /// <summary>The camera with the highest depth, as <see cref="Camera.Main"/> picks it.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.Depth > best.Depth) best = c;
            return best;
        }
    }
}
