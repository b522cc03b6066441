using Common.GameCore;
using Engine.Core;

namespace Tumblewise.Bot;

/// <summary>What a player sees of a view before tapping it: open, popped in, not closing.</summary>
internal static class ViewReadiness
{
    /// <summary>The view's node when it is open and settled (a dialog's frame at full size, its touch blocker away), else null.</summary>
    public static GameObject? Settled(BaseView view)
    {
        if (view.root is not { } root || !root.GameObject.ActiveInHierarchy) return null;
        if (view is Dialog dialog)
        {
            if (dialog.m_Frame is not { } frame || MathF.Abs(frame.Transform.LocalScale.X - 1f) > 0.01f) return null;
            if (dialog.m_Blank is { } blank && blank.Transform.LocalScale.X > 0f) return null;
        }
        return root.GameObject;
    }

    /// <summary>The active object at <paramref name="path"/> under the view's node, or null.</summary>
    public static GameObject? Active(GameObject node, string path) =>
        node.Transform.Find(path) is { GameObject.ActiveInHierarchy: true } t ? t.GameObject : null;
}
