using System.Numerics;
using Color = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or sequence). Tweens are pooled, so the handle remembers which use of the
/// pooled tween it was made for: once that tween has ended the handle goes quiet (control calls do
/// nothing, <see cref="IsActive"/> is false) and never touches a later tween that reuses it. Settings are
/// chained: <c>t.TweenPosition(end, 1f).WithEase(Ease.OutBack).WhenDone(Landed)</c>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    internal TweenRecord? Live => _record is { State: RecordState.Active } r && r.Generation == _generation ? r : null;

    internal TweenRecord Record => Live ?? throw new InvalidOperationException("This tween has ended (or was never made): its handle no longer controls anything.");

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is { Muted: false };

    /// <summary>Active and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying => Live is { Muted: false } r && !r.IsPausedInChain;

    public bool IsSequence => Live?.IsSequence ?? false;

    /// <summary>Seconds of one pass (for a sequence, its length so far); 0 once ended.</summary>
    public float Duration => (float)(Live?.Length ?? 0d);

    /// <summary>Delay plus every pass; infinity with endless loops; 0 once ended.</summary>
    public float TotalDuration => (float)(Live?.Span ?? 0d);

    /// <summary>Seconds played along the timeline, delay included.</summary>
    public float Elapsed => (float)(Live?.Position ?? 0d);

    // Settings ---------------------------------------------------------------------------------------------

    public Tween WithEase(Ease ease) => WithEase(ease, float.NaN);

    /// <summary>An ease with its parameter: the overshoot for Back, the period for Elastic, the returns for Flash.</summary>
    public Tween WithEase(Ease ease, float parameter)
    {
        var r = Record;
        if (r.IsSequence) throw new InvalidOperationException("A sequence plays its timeline linearly; give its tweens the eases.");
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        r.Ease = ease;
        r.EaseParameter = parameter;
        return this;
    }

    /// <summary>
    /// Plays <paramref name="count"/> passes (−1: endless). Ping-pong passes alternate direction, so 2 go there
    /// and back once; incremental passes keep adding the change.
    /// </summary>
    public Tween WithLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        var r = TimingEditable();
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be −1 (endless) or at least 1.");
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown loop kind.");
        r.Loops = count;
        r.LoopKind = kind;
        // A sequence's pass is only known once it is filled; it settles its loops when it starts.
        if (!r.IsSequence) r.NormalizeLoops();
        return this;
    }

    /// <summary>Waits this long before the first pass only.</summary>
    public Tween WithDelay(float seconds)
    {
        var r = TimingEditable();
        r.Delay = (float)TweenEngine.CheckDuration(seconds, nameof(seconds));
        return this;
    }

    /// <summary>The end is an offset from the start value (taken when the tween starts).</summary>
    public Tween AsRelative(bool relative = true)
    {
        var r = NotStarted();
        r.Relative = relative;
        return this;
    }

    /// <summary>Positions and values move in whole units.</summary>
    public Tween Snapped(bool snapped = true)
    {
        Record.Snap = snapped;
        return this;
    }

    /// <summary>Runs on real (unscaled) time: it keeps its speed when the game's time scale changes, even at 0.</summary>
    public Tween OnRealTime(bool realTime = true)
    {
        var r = Record;
        if (r.Parent is not null) throw new InvalidOperationException("A tween inside a sequence runs on its sequence's clock; make the sequence real-time.");
        r.RealTime = realTime;
        return this;
    }

    /// <summary>The object the tween belongs to, for kill and complete by target and the destroyed-target check.</summary>
    public Tween WithTarget(object? target)
    {
        var r = Record;
        if (r.Transform is not null) throw new InvalidOperationException("A transform tween's target is its transform.");
        if (r.Access == ValueAccess.Property) throw new InvalidOperationException("A property tween's target is the object whose property it drives.");
        r.SetTarget(target);
        return this;
    }

    /// <summary>Runs once, when the tween starts (after its delay).</summary>
    public Tween WhenStarted(Action callback)
    {
        Record.OnStart = callback;
        return this;
    }

    /// <summary>Runs after every step that writes the value.</summary>
    public Tween WhenUpdated(Action callback)
    {
        Record.OnUpdate = callback;
        return this;
    }

    /// <summary>Runs once, when the tween reaches its end or is completed (not when it is killed).</summary>
    public Tween WhenDone(Action callback)
    {
        Record.OnDone = callback;
        return this;
    }

    // Start values: the value the tween starts from instead of the current one.

    public Tween StartingAt(float value) => SetStart(TweenKindGroup.Scalar, new Vector4(value, 0f, 0f, 0f));
    public Tween StartingAt(Vector2 value) => SetStart(TweenKindGroup.Vector2, new Vector4(value, 0f, 0f));

    /// <summary>A start position, scale or vector; for rotations, Euler degrees.</summary>
    public Tween StartingAt(Vector3 value) => SetStart(TweenKindGroup.Vector3, new Vector4(value, 0f));

    public Tween StartingAt(Color value) => SetStart(TweenKindGroup.Color, new Vector4(value.R, value.G, value.B, value.A));

    public Tween StartingAt(int value)
    {
        var r = NotStarted();
        if (r.Kind != TweenKind.Int) return SetStart(TweenKindGroup.Scalar, new Vector4(value, 0f, 0f, 0f));
        r.StartInt = value;
        r.HasStart = true;
        return this;
    }

    public Tween StartingAt(Quaternion value)
    {
        var r = NotStarted();
        if (r.Kind is not (TweenKind.Rotation or TweenKind.LocalRotation or TweenKind.Quaternion or TweenKind.PunchRotation))
            throw new InvalidOperationException($"A {r.Kind} tween does not start from a rotation.");
        r.StartRotation = Quaternion.Normalize(value);
        r.StartIsQuaternion = true;
        r.HasStart = true;
        return this;
    }

    private Tween SetStart(TweenKindGroup group, Vector4 value)
    {
        var r = NotStarted();
        if (GroupOf(r.Kind) != group) throw new InvalidOperationException($"A {r.Kind} tween does not start from a {group} value.");
        r.StartValue = value;
        r.StartIsQuaternion = false;
        r.HasStart = true;
        return this;
    }

    private enum TweenKindGroup
    {
        None,
        Scalar,
        Vector2,
        Vector3,
        Color,
    }

    private static TweenKindGroup GroupOf(TweenKind kind) => kind switch
    {
        TweenKind.Float or TweenKind.PositionAxis or TweenKind.LocalPositionAxis => TweenKindGroup.Scalar,
        TweenKind.Vector2 => TweenKindGroup.Vector2,
        TweenKind.Position or TweenKind.LocalPosition or TweenKind.Scale or TweenKind.Vector3 or TweenKind.Jump
            or TweenKind.Path or TweenKind.LocalPath or TweenKind.Rotation or TweenKind.LocalRotation
            or TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.PunchRotation => TweenKindGroup.Vector3,
        TweenKind.Color => TweenKindGroup.Color,
        _ => TweenKindGroup.None,
    };

    private TweenRecord NotStarted()
    {
        var r = Record;
        if (r.Started) throw new InvalidOperationException("Start values and relative ends must be set before the tween starts.");
        if (r.IsSequence) throw new InvalidOperationException("A sequence has no value of its own.");
        return r;
    }

    private TweenRecord TimingEditable()
    {
        var r = Record;
        if (r.Parent is not null) throw new InvalidOperationException("Set a tween's timing before adding it to a sequence.");
        if (r.Started) throw new InvalidOperationException("Delays and loops must be set before the tween starts.");
        return r;
    }

    // Control ----------------------------------------------------------------------------------------------

    /// <summary>Makes this the slot's tween, ending the one that ran there (without its completion).</summary>
    public Tween InSlot(TweenSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _ = Record;
        slot.Take(this);
        return this;
    }

    /// <summary>Ends the tween where it stands (no completion), or first completes it. Does nothing once ended.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } r) return;
        if (complete && r.Parent is null) r.Engine.Complete(r);
        else r.Engine.End(r);
    }

    /// <summary>Jumps to the end and runs the completion once; endless loops end at the end value. Does nothing once ended.</summary>
    public void Complete()
    {
        if (Live is { Muted: false } r) r.Engine.Complete(r);
    }

    public void Pause()
    {
        if (Live is not { } r) return;
        RequireTopLevel(r);
        r.Paused = true;
    }

    public void Play()
    {
        if (Live is not { } r) return;
        RequireTopLevel(r);
        r.Paused = false;
    }

    private static void RequireTopLevel(TweenRecord r)
    {
        if (r.Parent is not null) throw new InvalidOperationException("A tween inside a sequence is paused and played through its sequence.");
    }

    public bool Equals(Tween other) => _record == other._record && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_record, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
