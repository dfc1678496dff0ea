using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tweening;

internal enum RecordState : byte
{
    Pooled,
    Active,
    Dead,
}

/// <summary>
/// One pooled tween or sequence: its state and callbacks (this file), where its playhead stands on its
/// timeline (Timeline), its values (Values) and, for a sequence, its entries (Sequence). Handles refer to it with the generation they saw; the generation moves
/// on when it ends, so old handles go quiet before the record is reused.
/// </summary>
internal sealed partial class TweenRecord
{
    internal readonly TweenEngine Engine;
    internal readonly bool IsSequence;

    internal int Generation;
    internal RecordState State;
    internal TweenRecord? Parent;
    internal bool Muted;
    internal bool Paused;
    internal bool RealTime;
    internal bool Started;
    internal bool AtEnd;
    internal bool Completing;

    /// <summary>Has a slot in the engine's running list (kept through pooling: see TweenEngine.Rent).</summary>
    internal bool Listed;

    internal float Delay;
    internal double Length;
    internal int Loops = 1;
    internal LoopKind LoopKind;
    internal double Position;

    internal Ease Ease;
    internal float EaseParameter = float.NaN;

    internal object? Target;
    internal GameObject? Owner;
    internal Component? TargetComponent;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnDone;

    internal TweenRecord(TweenEngine engine, bool isSequence)
    {
        Engine = engine;
        IsSequence = isSequence;
        if (isSequence) Entries = new List<SequenceEntry>(8);
    }

    internal bool IsTargetDead => (Owner is not null && !Owner.IsAlive) || (TargetComponent is not null && !TargetComponent.IsAlive);

    internal bool IsPausedInChain
    {
        get
        {
            for (var r = this; r is not null; r = r.Parent)
                if (r.Paused) return true;
            return false;
        }
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetComponent = target as Component;
        Owner = target switch
        {
            Component { IsAttached: true } c => c.GameObject,
            GameObject go => go,
            Transform t => t.GameObject,
            _ => null,
        };
    }

    /// <summary>The eased progress of a pass and the factor of the change to apply (incremental passes add up).</summary>
    private float EaseAt(int loop, float progress, out float factor)
    {
        bool backward = LoopKind == LoopKind.PingPong && (loop & 1) == 1;
        float e = Easing.Evaluate(Ease, backward ? 1f - progress : progress, EaseParameter);
        factor = LoopKind == LoopKind.Incremental ? loop + e : e;
        return e;
    }

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Engine.ReportCallbackFailure(ex);
        }
    }

    /// <summary>Clears everything a reused record must not carry over; lists keep their capacity.</summary>
    internal void ResetForPool()
    {
        State = RecordState.Pooled;
        Parent = null;
        Muted = Paused = RealTime = Started = AtEnd = Completing = false;
        Delay = 0f;
        Length = 0d;
        Loops = 1;
        LoopKind = LoopKind.Restart;
        Position = 0d;
        EaseParameter = float.NaN;
        Target = null;
        Owner = null;
        TargetComponent = null;
        OnStart = OnUpdate = OnDone = null;
        ResetValues();
        if (IsSequence) ResetSequence();
    }
}
