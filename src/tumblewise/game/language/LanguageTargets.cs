using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Tumblewise;

/// <summary>What the two language components share: where a text goes and how the lists are refreshed.</summary>
internal static class LanguageTargets
{
    /// <summary>Into the UI text widget, else the 3D text mesh; neither is logged.</summary>
    public static void Apply(Behaviour owner, string text)
    {
        if (owner.GameObject.GetComponent<Engine.UI.Text>() is { } label) label.Value = text;
        else if (owner.GameObject.GetComponent<TextMesh3D>() is { } mesh) mesh.Text = text;
        else Log.Error("Language", $"{owner.GetType().Name} on {owner.GameObject.Transform.GetPath()} has no text widget");
    }

    /// <summary>Enlists a component that has a key in <paramref name="list"/>; one without is logged and left out.</summary>
    /// <returns>Whether the component was enlisted and so should apply its text.</returns>
    public static bool Enlist<T>(T owner, bool hasKey, List<T> list) where T : Behaviour
    {
        if (!hasKey)
        {
            Log.Error("Language", $"{owner.GetType().Name} on {owner.GameObject.Transform.GetPath()} has no key");
            return false;
        }
        list.Add(owner);
        return true;
    }

    public static void ResetAll<T>(List<T> list, Action<T> reset) where T : Behaviour
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(list[i]) || !EngineObject.IsAlive(list[i].GameObject)) list.RemoveAt(i);
        }
        for (int i = list.Count - 1; i >= 0; i--) reset(list[i]);
    }
}
