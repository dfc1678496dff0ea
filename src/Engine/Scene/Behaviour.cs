using System.Collections;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Routines;

namespace Zovanteer.Engine.Scene;

/// <summary>
/// A component with a lifecycle: created → enabled → started (before its first frame) →
/// physics steps / frames / late frames → disabled → destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>The behaviour's own switch; frames reach it only while it and its object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !IsDestroyed) World.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive;
    internal bool StartQueued;
    internal int LiveIndex = -1;

    /// <summary>Which frame phases this behaviour's type overrides (found once per type).</summary>
    internal readonly FramePhases Phases;
    private int _physicsIndex = -1, _frameIndex = -1, _lateIndex = -1;

    protected Behaviour() => Phases = FramePhaseTable.Of(GetType());

    internal int PhaseIndex(FramePhases phase) => phase switch
    {
        FramePhases.PhysicsStep => _physicsIndex,
        FramePhases.Frame => _frameIndex,
        _ => _lateIndex,
    };

    internal void SetPhaseIndex(FramePhases phase, int index)
    {
        if (phase == FramePhases.PhysicsStep) _physicsIndex = index;
        else if (phase == FramePhases.Frame) _frameIndex = index;
        else _lateIndex = index;
    }

    /// <summary>Once, when the behaviour first exists in an active object (all siblings of a batch already added).</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    /// <summary>Once, before the behaviour's first physics step or frame.</summary>
    protected internal virtual void OnStarted() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A trigger collider began to overlap one of this object's colliders.</summary>
    protected internal virtual void OnTriggerContact(Collider other) { }

    protected internal virtual void OnAppPause(bool paused) { }

    protected internal virtual void OnAppFocus(bool focused) { }

    protected internal virtual void OnAppQuit() { }

    // Routines ------------------------------------------------------------------------------------------

    /// <summary>Runs a routine on this behaviour; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {this}: its object is inactive or destroyed.");
        return World.Routines.Start(this, routine, name);
    }

    /// <summary>
    /// Runs a routine whose handle nobody keeps (it cannot be stopped alone, only with all of this behaviour's):
    /// its record is reused for a later one once it has ended, so a routine started over and over costs no
    /// record each time.
    /// </summary>
    public void StartDetachedRoutine(IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {this}: its object is inactive or destroyed.");
        World.Routines.Start(this, routine, name, detached: true);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) World.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (IsAttached) World.Routines.StopAll(this);
    }
}
