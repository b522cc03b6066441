using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A running iterator routine; a handle to stop it, and something other routines can wait on.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WakeAt;
    internal IYieldInstruction? Instruction;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedUpdate, Instruction }
}
