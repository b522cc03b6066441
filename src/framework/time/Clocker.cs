using System.Collections;
using Engine.Core;
using Engine.Routines;
using EngineTime = Engine.Time.Time;

namespace Common.GameCore;

/// <summary>
/// A second-by-second countdown run as a timed routine on a scene component. A stopped countdown
/// keeps its routine and can be resumed where it stopped.
/// </summary>
public sealed class Clocker
{
    private static readonly WaitForSeconds ONESECOND = new(1f);

    private readonly Behaviour m_behaviour;
    private IEnumerator? m_clocker;
    private Routine? m_running;
    private bool m_clocking;

    public Clocker(Behaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        m_behaviour = behaviour;
    }

    public bool IsClocking => m_clocking;

    /// <summary>
    /// Counts <paramref name="second"/> down in game time, calling <paramref name="onClock"/> with the
    /// remainder each second (and at the start when <paramref name="invokeStart"/>), after an optional delay.
    /// </summary>
    public void StartClocker(Action<int>? onClock, int second, bool invokeStart = true, float delay = 0f)
    {
        m_clocker = GameTimeCountdown(onClock, second, invokeStart, delay);
        m_running = m_behaviour.StartCoroutine(m_clocker);
    }

    /// <summary>Counts down in real time; after a long gap between frames it catches up in one step (the last value may be negative).</summary>
    public void StartRealTimeClocker(Action<int>? onClock, int second, bool invokeStart = true, float delay = 0f)
    {
        m_clocker = RealTimeCountdown(onClock, second, invokeStart);
        m_running = m_behaviour.StartCoroutine(m_clocker);
    }

    public void StopClocker()
    {
        if (!m_clocking) return;
        m_behaviour.StopCoroutine(m_running);
        m_running = null;
        m_clocking = false;
    }

    public void RecoverClocker()
    {
        if (m_clocking || m_clocker is null) return;
        m_clocking = true;
        m_running = m_behaviour.StartCoroutine(m_clocker);
    }

    private IEnumerator GameTimeCountdown(Action<int>? onClock, int second, bool invokeStart, float delay)
    {
        m_clocking = true;
        if (delay > 0) yield return new WaitForSeconds(delay);
        if (invokeStart) onClock?.Invoke(second);
        if (second <= 0)
        {
            Finish();
            yield break;
        }
        while (true)
        {
            yield return ONESECOND;
            second--;
            if (second <= 0)
            {
                Finish();
                onClock?.Invoke(second);
                yield break;
            }
            onClock?.Invoke(second);
        }
    }

    private IEnumerator RealTimeCountdown(Action<int>? onClock, int second, bool invokeStart)
    {
        m_clocking = true;
        if (invokeStart) onClock?.Invoke(second);
        float t = EngineTime.RealtimeSinceStartup;
        if (second <= 0)
        {
            Finish();
            yield break;
        }
        while (true)
        {
            float now = EngineTime.RealtimeSinceStartup;
            float d = now - t;
            if (d <= 1.0f)
            {
                yield return null;
                continue;
            }
            int n = (int)MathF.Floor(d);
            t = now;
            second -= n;
            if (second <= 0)
            {
                Finish();
                onClock?.Invoke(second);
                yield break;
            }
            onClock?.Invoke(second);
        }
    }

    private void Finish()
    {
        m_clocking = false;
        m_clocker = null;
        m_running = null;
    }
}
