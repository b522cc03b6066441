namespace Engine.Raylib;

/// <summary>What the renderer drew in its last frame.</summary>
public readonly record struct RenderStats(
    int Meshes,
    int Spheres,
    int Labels,
    int Particles,
    int DrawCalls,
    int Canvases,
    int Graphics,
    int TextTextures,
    int MeshesOnGpu);
