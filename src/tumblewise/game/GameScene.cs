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
        var root = TemplateLibrary.Instantiate(TemplatePath);
        if (root is null)
        {
            Log.Error("Level", $"the scene template '{TemplatePath}' is missing; the level cannot start");
            return;
        }
        foreach (var child in root.Transform.Children.ToArray()) child.SetParent(null, worldPositionStays: true);
        EngineObject.DestroyImmediate(root);
    }
}
