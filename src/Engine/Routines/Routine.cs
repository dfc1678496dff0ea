using System.Collections;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Routines;

/// <summary>A running resumable routine owned by a behaviour.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long YieldFrame;

    internal Routine(Behaviour owner, IEnumerator body, string name, bool isDetached)
    {
        Reuse(owner, body, name, isDetached);
    }

    public Behaviour Owner { get; private set; } = null!;
    public string Name { get; private set; } = "";
    public bool IsRunning { get; internal set; }

    /// <summary>Started without a handle for its caller: the scheduler takes the record back once it has ended.</summary>
    internal bool IsDetached { get; private set; }

    internal void Reuse(Behaviour owner, IEnumerator body, string name, bool isDetached)
    {
        Owner = owner;
        Name = name;
        IsDetached = isDetached;
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        WaitUntilTime = 0d;
        Condition = null;
        Awaited = null;
        YieldFrame = 0;
        Stack.Clear();
        Stack.Push(body);
    }

    /// <summary>Lets go of what the ended routine referred to, so a pooled record keeps nothing alive.</summary>
    internal void Release()
    {
        Condition = null;
        Awaited = null;
        Stack.Clear();
    }

    public override string ToString() => $"Routine({Name} on {Owner.Name})";
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Condition,
    EndOfFrame,
    PhysicsStep,
    Routine,
}
