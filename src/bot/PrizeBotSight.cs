using System.Numerics;
using Common.GameCore;
using Engine.Core;
using Engine.Rendering;

namespace Tumblewise.Bot;

/// <summary>What the prize habits check before they point at a button: it is shown, settled and on screen.</summary>
internal static class PrizeBotSight
{
    public static bool IsOpen<T>() where T : class, IView => UIMgr.InstanceOrNull is not null && UIMgr.GetState<T>() == EViewState.Open;

    /// <summary>A dialog that has finished popping in (a click during the pop-in would miss the small frame).</summary>
    public static bool Settled(Dialog dialog) =>
        dialog.m_Frame is { } frame && EngineObject.IsAlive(frame) && frame.Transform.LocalScale.X > 0.99f;

    /// <summary>An active object whose centre lies inside the screen, or null.</summary>
    public static GameObject? Visible(GameObject? go)
    {
        if (go is null || !EngineObject.IsAlive(go) || !go.ActiveInHierarchy) return null;
        Vector2 at;
        try { at = Engine.Hosting.InputDriver.ScreenPositionOf(go); }
        catch (InvalidOperationException) { return null; }
        return at.X > 0 && at.Y > 0 && at.X < Screen.Width && at.Y < Screen.Height ? go : null;
    }
}
