using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Tumblewise.Desktop;

/// <summary>The desktop host's persistent scene object: runs its delayed work on real time.</summary>
public sealed class DesktopHostAgent : Behaviour
{
    public const string ObjectName = "DesktopHost";

    public static DesktopHostAgent Create()
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<DesktopHostAgent>();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> real seconds (at once for 0 or less).</summary>
    public void After(float seconds, Action action)
    {
        if (seconds <= 0) { action(); return; }
        StartCoroutine(Delayed(seconds, action));
    }

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
