using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;

namespace Tumblewise;

/// <summary>
/// The level scene "Game", built from the template "Game/Game": each child of the template's root
/// becomes a root object of the scene (so the persistent ones can be kept across loads alone).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const string TemplatePath = "Game/Game";

    /// <summary>Registers the scene with the world.</summary>
    public static void Register(World world)
    {
        TypeRegistry.RegisterAssembly(typeof(GameScene).Assembly);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(Engine.Scenes.Scene scene)
    {
        var prefab = TemplateLibrary.Load(TemplatePath);
        if (prefab is null)
        {
            Log.Error("Level", $"the scene template '{TemplatePath}' is missing; the level cannot start");
            return;
        }
        // One copy outside the world keeps the references between the parts; then each part joins
        // the scene on its own, so an object that keeps itself across loads takes only itself along.
        var holder = GameObject.CreateDetached("Holder");
        var copy = GameObject.Instantiate(prefab, holder.Transform);
        foreach (var part in copy.Transform.Children.ToArray())
        {
            var anchor = new GameObject("Joining");
            part.SetParent(anchor.Transform, worldPositionStays: false);
            part.SetParent(null, worldPositionStays: true);
            EngineObject.DestroyImmediate(anchor);
        }
        EngineObject.DestroyImmediate(holder);
    }
}
