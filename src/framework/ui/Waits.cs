using System.Collections;

namespace Common.GameCore;

/// <summary>The timed callbacks views and controllers start on the view manager.</summary>
internal static class Waits
{
    public static IEnumerator EndOfFrame(Action? cb)
    {
        yield return Engine.Routines.WaitForEndOfFrame.Instance;
        cb?.Invoke();
    }

    public static IEnumerator Seconds(float sec, Action? action)
    {
        yield return new Engine.Routines.WaitForSeconds(sec);
        action?.Invoke();
    }

    /// <summary>
    /// Adds up unscaled frame time (clamped to <paramref name="sec"/>); the action runs in the frame
    /// after the total reached it, or at once for 0.
    /// </summary>
    public static IEnumerator RealSeconds(float sec, Action? action)
    {
        float t = 0f;
        while (true)
        {
            if (t >= sec)
            {
                action?.Invoke();
                yield break;
            }
            t = Math.Min(sec, t + Engine.Time.Time.UnscaledDeltaTime);
            yield return null;
        }
    }
}
