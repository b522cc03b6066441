using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Time;

namespace Engine.Routines;

/// <summary>Advances routines at their phase of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly WorldTime _time;

    internal RoutineScheduler(WorldTime time) { _time = time; }

    public int Count => _routines.Count;

    /// <summary>Starts a routine; it runs to its first wait at once.</summary>
    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is not null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning("Engine", $"routine not started: {owner.GameObject.Name} is inactive");
            r.IsRunning = false;
            return r;
        }
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in _routines) if (r.Owner is { } o && !o.IsGone && o.GameObject == go) r.IsRunning = false;
    }

    internal void TickFrame() => Tick(Routine.WaitKind.NextFrame);
    internal void TickEndOfFrame() => Tick(Routine.WaitKind.EndOfFrame);
    internal void TickFixed() => Tick(Routine.WaitKind.FixedUpdate);

    private void Tick(Routine.WaitKind phase)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner is { } o && (o.IsDestroyed || !o.GameObject.ActiveInHierarchy)) { r.IsRunning = false; continue; }
            if (Ready(r, phase)) Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(Routine r, Routine.WaitKind phase) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => phase == Routine.WaitKind.NextFrame,
        Routine.WaitKind.ScaledTime => phase == Routine.WaitKind.NextFrame && _time.GameTime >= r.WakeAt,
        Routine.WaitKind.RealTime => phase == Routine.WaitKind.NextFrame && _time.RealtimeSinceStartup >= r.WakeAt,
        Routine.WaitKind.EndOfFrame => phase == Routine.WaitKind.EndOfFrame,
        Routine.WaitKind.FixedUpdate => phase == Routine.WaitKind.FixedUpdate,
        Routine.WaitKind.Instruction => phase == Routine.WaitKind.NextFrame && !r.Instruction!.KeepWaiting,
        _ => false,
    };

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception("Engine", e, $"routine on {r.Owner?.GameObject.Name ?? "world"}");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame; return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledTime; r.WakeAt = _time.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.RealTime; r.WakeAt = _time.RealtimeSinceStartup + w.Seconds; return;
                case WaitForEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.Kind = Routine.WaitKind.FixedUpdate; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting) continue;
                    r.Kind = Routine.WaitKind.Instruction; r.Instruction = instruction; return;
                default:
                    r.Kind = Routine.WaitKind.NextFrame; return;
            }
        }
    }
}
