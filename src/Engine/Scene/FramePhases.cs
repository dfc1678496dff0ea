using System.Collections.Concurrent;
using System.Reflection;

namespace Zovanteer.Engine.Scene;

/// <summary>The per-frame callbacks a behaviour type overrides; the world dispatches each phase only to those.</summary>
[Flags]
internal enum FramePhases : byte
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
}

internal static class FramePhaseTable
{
    // A pure cache of what each type's code declares: never needs a reset.
    private static readonly ConcurrentDictionary<Type, FramePhases> ByType = new();

    public static FramePhases Of(Type type) => ByType.GetOrAdd(type, Find);

    private static FramePhases Find(Type type)
    {
        var phases = FramePhases.None;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) phases |= FramePhases.PhysicsStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) phases |= FramePhases.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) phases |= FramePhases.LateFrame;
        return phases;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The live behaviours of one frame phase in the order they were enabled. Removal leaves a hole (the phase may
/// be dispatching); holes are closed between frames.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Behaviour> _items = new();
    private readonly FramePhases _phase;
    private int _holes;

    public PhaseList(FramePhases phase) => _phase = phase;

    public int Count => _items.Count;
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        b.SetPhaseIndex(_phase, _items.Count);
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int index = b.PhaseIndex(_phase);
        if (index < 0) return;
        _items[index] = null!;
        b.SetPhaseIndex(_phase, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b is null) continue;
            b.SetPhaseIndex(_phase, write);
            _items[write++] = b;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
