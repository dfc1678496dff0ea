namespace Zovanteer.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks at exact times of a timeline, played as one tween (loopable,
/// delayable, real-time or game-time). Fill it before it first plays. Each tween added leaves the engine's
/// own list; the sequence drives it, with its ease, delay and loops, over its span.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <summary>The sequence as a plain tween handle (for lists of tweens, or nesting it in another sequence).</summary>
    public Tween AsTween => _tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Seconds of one pass: the end of the latest entry or interval so far.</summary>
    public float Duration => _tween.Duration;

    public float TotalDuration => _tween.TotalDuration;
    public float Elapsed => _tween.Elapsed;

    // Building ---------------------------------------------------------------------------------------------

    /// <summary>Adds the tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        var (sequence, child) = Prepare(tween);
        return Place(sequence, child, sequence.Length);
    }

    /// <summary>Adds the tween at the same time as the entry added last.</summary>
    public Sequence Join(Tween tween)
    {
        var (sequence, child) = Prepare(tween);
        return Place(sequence, child, sequence.LastEntryStart);
    }

    /// <summary>Adds the tween at <paramref name="atSeconds"/> from the start of a pass.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        var (sequence, child) = Prepare(tween);
        return Place(sequence, child, atSeconds);
    }

    /// <summary>Extends the end by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var r = Editable();
        r.Length += TweenEngine.CheckDuration(seconds, nameof(seconds));
        return this;
    }

    /// <summary>Runs the callback when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var r = Editable();
        r.AddEntry(r.Length, null, callback);
        return this;
    }

    /// <summary>Runs the callback when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var r = Editable();
        r.AddEntry(atSeconds, null, callback);
        return this;
    }

    private (TweenRecord Sequence, TweenRecord Child) Prepare(Tween tween)
    {
        var sequence = Editable();
        var child = tween.Live ?? throw new InvalidOperationException("Only a running tween can be added to a sequence (this one has ended).");
        if (child.Engine != sequence.Engine) throw new InvalidOperationException("A sequence can only hold tweens of its own world.");
        return (sequence, child);
    }

    private Sequence Place(TweenRecord sequence, TweenRecord child, double at)
    {
        if (child.IsEndless) throw new ArgumentException("A tween with endless loops cannot be part of a sequence, which must end.", "tween");
        if (at < 0d || double.IsNaN(at)) throw new ArgumentOutOfRangeException("atSeconds", at, "A sequence position must be zero or positive.");
        sequence.Engine.Nest(sequence, child);
        sequence.AddEntry(at, child, null);
        return this;
    }

    private TweenRecord Editable()
    {
        var r = _tween.Record;
        if (r.Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        return r;
    }

    // Settings and control, as for any tween -----------------------------------------------------------------

    public Sequence WithLoops(int count, LoopKind kind = LoopKind.Restart)
    {
        _tween.WithLoops(count, kind);
        return this;
    }

    public Sequence WithDelay(float seconds)
    {
        _tween.WithDelay(seconds);
        return this;
    }

    public Sequence OnRealTime(bool realTime = true)
    {
        _tween.OnRealTime(realTime);
        return this;
    }

    public Sequence WithTarget(object? target)
    {
        _tween.WithTarget(target);
        return this;
    }

    public Sequence WhenStarted(Action callback)
    {
        _tween.WhenStarted(callback);
        return this;
    }

    public Sequence WhenUpdated(Action callback)
    {
        _tween.WhenUpdated(callback);
        return this;
    }

    public Sequence WhenDone(Action callback)
    {
        _tween.WhenDone(callback);
        return this;
    }

    /// <summary>Makes this the slot's tween, ending the one that ran there (without its completion).</summary>
    public Sequence InSlot(TweenSlot slot)
    {
        _tween.InSlot(slot);
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();
    public void Pause() => _tween.Pause();
    public void Play() => _tween.Play();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
