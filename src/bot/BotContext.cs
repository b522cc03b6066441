using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>What a habit may know when it picks its next click.</summary>
public sealed class BotContext
{
    public BotContext(World world) { World = world; }

    public World World { get; }

    /// <summary>True while a maze is in play (the level is not yet decided).</summary>
    public bool Playing { get; internal set; }

    /// <summary>Whether the player watches offered videos (the run's adverts are watched) or declines them.</summary>
    public bool WatchesVideos { get; init; }

    /// <summary>Types text on the bot's keyboard (it reaches the focused field in the next frame); null when the bot has none.</summary>
    public Action<string>? Type { get; init; }

    /// <summary>The first active object named <paramref name="name"/> under the scene roots (views included), or null.</summary>
    public GameObject? FindActive(string name)
    {
        foreach (var root in World.Scenes.AllRoots())
            foreach (var t in root.Transform.DescendantsAndSelf())
                if (t.GameObject.Name == name && t.GameObject.ActiveInHierarchy) return t.GameObject;
        return null;
    }

    /// <summary>The active object at <paramref name="path"/> below the active root named <paramref name="root"/>, or null.</summary>
    public GameObject? FindActive(string root, string path)
    {
        foreach (var r in World.Scenes.AllRoots())
        {
            if (!r.ActiveInHierarchy) continue;
            foreach (var t in r.Transform.DescendantsAndSelf())
            {
                if (t.GameObject.Name != root || !t.GameObject.ActiveInHierarchy) continue;
                if (t.Find(path) is { GameObject.ActiveInHierarchy: true } hit) return hit.GameObject;
            }
        }
        return null;
    }
}
