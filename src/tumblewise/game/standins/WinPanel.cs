using Engine.Core;
using Engine.Routines;

namespace Tumblewise;

/// <summary>Stand-in for the rank panel: it has nothing to show yet and hands back at the next frame, as closing it would.</summary>
public static class WinPanel
{
    public static void Open()
    {
        if (GameManager.instance is not { } gm || !EngineObject.IsAlive(gm)) return;
        gm.StartCoroutine(CloseNextFrame(gm));
    }

    private static IEnumerator<object?> CloseNextFrame(GameManager gm)
    {
        yield return null;
        if (EngineObject.IsAlive(gm)) gm.CloseUIWinPanel();
    }
}
