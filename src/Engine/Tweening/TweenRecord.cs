using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tweening;

internal enum RecordState : byte
{
    Pooled,
    Active,
    Dead,
}

/// <summary>
/// One pooled tween or sequence: its timeline and callbacks (this file), its values (Values) and, for a
/// sequence, its entries (Sequence). Handles refer to it with the generation they saw; the generation moves
/// on when it ends, so old handles go quiet before the record is reused.
/// </summary>
internal sealed partial class TweenRecord
{
    /// <summary>Accumulated frame times carry rounding; a playhead this close to the end counts as there.</summary>
    internal const double TimeEpsilon = 1e-6;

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

    internal bool IsEndless => Loops < 0;

    /// <summary>The whole timeline: delay, then every pass. Endless loops never end.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + Length * Loops;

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

    /// <summary>A zero-length pass repeated for ever would never end; it plays once.</summary>
    internal void NormalizeLoops()
    {
        if (Loops < 0 && Length <= 0d) Loops = 1;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/> on the timeline (clamped to it), writes the value there and
    /// runs the callbacks crossed. True when the end of the timeline was reached.
    /// </summary>
    internal bool SeekTo(double time)
    {
        if (IsSequence) return SeekSequence(time);
        double span = Span;
        if (time > span) time = span;
        if (time < 0d) time = 0d;
        Position = time;
        bool atEnd = Loops >= 0 && time >= span - TimeEpsilon;
        if (time < Delay && !atEnd)
        {
            // Only a sequence moves a tween back into its delay: show the start again.
            if (Started) ApplyAt(0, 0f);
            AtEnd = false;
            return false;
        }

        int generation = Generation;
        if (!Started)
        {
            Begin();
            if (generation != Generation) return false;
            atEnd = Loops >= 0 && time >= Span - TimeEpsilon;
        }

        int loop;
        float progress;
        if (atEnd)
        {
            loop = Math.Max(0, Loops - 1);
            progress = 1f;
        }
        else
        {
            double passes = (time - Delay) / Length;
            loop = (int)Math.Floor(passes);
            progress = (float)(passes - loop);
        }

        ApplyAt(loop, progress);
        return AfterApply(generation, atEnd);
    }

    private bool AfterApply(int generation, bool atEnd)
    {
        if (generation != Generation) return false;
        Invoke(OnUpdate);
        if (generation != Generation) return false;
        if (!atEnd)
        {
            AtEnd = false;
            return false;
        }
        bool first = !AtEnd;
        AtEnd = true;
        if (first) Invoke(OnDone);
        return true;
    }

    /// <summary>Captures the start values and runs the start callback, once.</summary>
    private void Begin()
    {
        Started = true;
        NormalizeLoops();
        if (IsSequence) BeginSequence();
        else CaptureStart();
        Invoke(OnStart);
    }

    /// <summary>Back to the very start without callbacks (a restarting sequence replays its children).</summary>
    internal void Rewind()
    {
        if (IsSequence) RewindSequence();
        else if (Started) ApplyAt(0, 0f);
        Position = 0d;
        AtEnd = false;
    }

    /// <summary>
    /// Jumps to the end and runs the completion once. Endless loops end at the end of the current pass,
    /// facing forward (a ping-pong ends at its end value; an incremental one where this pass would end).
    /// </summary>
    internal void RunToEnd()
    {
        if (!IsEndless)
        {
            SeekTo(Span);
            return;
        }
        int generation = Generation;
        if (!Started)
        {
            Position = Delay;
            Begin();
            if (generation != Generation) return;
            if (!IsEndless)
            {
                SeekTo(Span);
                return;
            }
        }
        if (IsSequence) FinishSequencePass();
        else ApplyAt(LoopKind == LoopKind.Incremental ? CurrentLoop() : 0, 1f);
        AfterApply(generation, atEnd: true);
    }

    private int CurrentLoop() => Length <= 0d ? 0 : (int)Math.Floor(Math.Max(0d, Position - Delay) / Length);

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
