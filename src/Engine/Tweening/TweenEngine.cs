using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tweening;

/// <summary>
/// Runs every tween and sequence of a world, once per frame after routines. Tweens are pooled: once the pools
/// are warm (or sized with <see cref="SetCapacity"/>), making, running and ending tweens allocates nothing.
/// </summary>
public sealed partial class TweenEngine
{
    private readonly World _world;
    private readonly Stack<TweenRecord> _tweenPool = new();
    private readonly Stack<TweenRecord> _sequencePool = new();
    private readonly List<TweenRecord> _ended = new(64);
    private TweenRecord[] _active = new TweenRecord[64];
    private int _activeCount;
    private int _liveCount;
    private int _createdTweens;
    private int _createdSequences;

    internal TweenEngine(World world) => _world = world;

    /// <summary>The ease of new tweens that are given none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running tweens and sequences (a tween inside a sequence counts as part of it).</summary>
    public int ActiveCount => _liveCount;

    /// <summary>Pooled records made so far (tweens, sequences): they only grow when more run at once than ever before.</summary>
    public (int Tweens, int Sequences) PooledCapacity => (_createdTweens, _createdSequences);

    /// <summary>Grows the pools so that this many tweens and sequences can run at once without allocating.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        while (_createdTweens < tweens)
        {
            _tweenPool.Push(new TweenRecord(this, isSequence: false));
            _createdTweens++;
        }
        while (_createdSequences < sequences)
        {
            _sequencePool.Push(new TweenRecord(this, isSequence: true));
            _createdSequences++;
        }
        _tweenPool.EnsureCapacity(_createdTweens);
        _sequencePool.EnsureCapacity(_createdSequences);
        EnsureActiveRoom(tweens + sequences);
        _ended.EnsureCapacity(tweens + sequences);
    }

    /// <summary>A new sequence; fill it with Append, Join, Insert, intervals and callbacks before it first plays.</summary>
    public Sequence NewSequence(object? target = null) => new(new Tween(Rent(TweenKind.Sequence, 0d, target)));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> (game time unless made real-time).</summary>
    public Tween After(float seconds, Action callback, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var record = Rent(TweenKind.Empty, CheckDuration(seconds, nameof(seconds)), target);
        record.OnDone = callback;
        return new Tween(record);
    }

    // Frame ------------------------------------------------------------------------------------------------

    internal void Update(float gameDelta, float realDelta)
    {
        // Tweens made during this update (in callbacks) start with the next one.
        int count = _activeCount;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var record = _active[i];
            if (record.State == RecordState.Active && record.Parent is null && !record.Paused)
                Advance(record, record.RealTime ? realDelta : gameDelta);
            if (Keep(record)) _active[write++] = record;
        }
        for (int i = count; i < _activeCount; i++)
        {
            var record = _active[i];
            if (Keep(record)) _active[write++] = record;
        }
        Array.Clear(_active, write, _activeCount - write);
        _activeCount = write;

        // Only now, with no slot left that refers to them, may ended records be handed out again.
        for (int i = 0; i < _ended.Count; i++) Recycle(_ended[i]);
        _ended.Clear();
    }

    /// <summary>False for records that leave the list: ended ones (pooled after the pass) and nested ones (their sequence drives them).</summary>
    private bool Keep(TweenRecord record)
    {
        if (record.State == RecordState.Active && record.Parent is null) return true;
        record.Listed = false;
        if (record.State == RecordState.Dead && record.Parent is null) _ended.Add(record);
        return false;
    }

    private void Advance(TweenRecord record, float delta)
    {
        // Destroyed objects end their tweens through KillTargetsOf; what is left to check here is a target
        // that was already dead when the tween was made, and a component destroyed on its own.
        if ((!record.Started && record.Owner is { IsAlive: false }) || record.TargetComponent is { IsAlive: false })
        {
            End(record);
            return;
        }
        int generation = record.Generation;
        bool finished;
        try
        {
            finished = record.SeekTo(record.Position + delta);
        }
        catch (Exception ex)
        {
            // A setter or target that throws would throw every frame: report it once and stop that tween.
            ReportCallbackFailure(ex);
            finished = true;
        }
        if (finished && record.Generation == generation) End(record);
    }

    // Lifetime ---------------------------------------------------------------------------------------------

    internal TweenRecord Rent(TweenKind kind, double length, object? target)
    {
        TweenRecord record;
        if (kind == TweenKind.Sequence)
        {
            if (!_sequencePool.TryPop(out record!))
            {
                record = new TweenRecord(this, isSequence: true);
                _createdSequences++;
            }
        }
        else if (!_tweenPool.TryPop(out record!))
        {
            record = new TweenRecord(this, isSequence: false);
            _createdTweens++;
        }
        record.State = RecordState.Active;
        record.Kind = kind;
        record.Length = length;
        record.Ease = DefaultEase;
        record.SetTarget(target);
        if (!record.Listed)
        {
            // A record nested and pooled within one pass may still have its old slot; it keeps that one.
            EnsureActiveRoom(_activeCount + 1);
            _active[_activeCount++] = record;
            record.Listed = true;
        }
        _liveCount++;
        return record;
    }

    internal static double CheckDuration(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "A tween's duration must be a finite number of seconds, zero or more.");
        return seconds;
    }

    private void EnsureActiveRoom(int needed)
    {
        if (needed <= _active.Length) return;
        int size = _active.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref _active, size);
    }

    /// <summary>Ends a running record quietly: its handles go stale at once; it returns to the pool at the next update.</summary>
    internal void End(TweenRecord record)
    {
        if (record.State != RecordState.Active) return;
        if (record.Parent is not null)
        {
            record.Muted = true;
            return;
        }
        MarkDead(record);
        _liveCount--;
    }

    private static void MarkDead(TweenRecord record)
    {
        record.State = RecordState.Dead;
        record.Generation++;
        if (!record.IsSequence) return;
        var entries = record.Entries!;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Child is { State: RecordState.Active } child) MarkDead(child);
    }

    private void Recycle(TweenRecord record)
    {
        if (record.IsSequence)
        {
            var entries = record.Entries!;
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Child is { } child) Recycle(child);
        }
        record.ResetForPool();
        (record.IsSequence ? _sequencePool : _tweenPool).Push(record);
    }

    /// <summary>Moves a top-level tween into a sequence, which drives it from now on.</summary>
    internal void Nest(TweenRecord sequence, TweenRecord child)
    {
        if (child == sequence) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (child.Parent is not null) throw new InvalidOperationException("This tween is already part of a sequence.");
        if (child.Started || child.Position > 0d) throw new InvalidOperationException("Only a tween that has not started yet can join a sequence.");
        if (child.IsSequence && child.Contains(sequence)) throw new InvalidOperationException("A sequence cannot contain itself.");
        for (var p = sequence.Parent; p is not null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("A sequence cannot contain itself.");
        child.Parent = sequence;
        _liveCount--;
    }

    internal void Complete(TweenRecord record)
    {
        if (record.Parent is not null) throw new InvalidOperationException("A tween inside a sequence is completed through its sequence.");
        // Completing again from the tween's own update or completion callback would recurse; once is enough.
        if (record.Completing) return;
        int generation = record.Generation;
        record.Completing = true;
        try
        {
            record.RunToEnd();
        }
        catch (Exception ex)
        {
            ReportCallbackFailure(ex);
        }
        if (record.Generation != generation) return;
        record.Completing = false;
        End(record);
    }

    internal void ReportCallbackFailure(Exception ex) =>
        _world.Log.Error($"A tween callback failed and was skipped: {ex.GetType().Name}: {ex.Message}");

    // By target --------------------------------------------------------------------------------------------

    /// <summary>
    /// Whether the target is the tween's target; a game object also matches the tweens of its transform and
    /// components.
    /// </summary>
    private static bool Matches(TweenRecord record, object target) =>
        ReferenceEquals(record.Target, target) || (target is GameObject go && record.Owner == go);

    /// <summary>True while a tween or sequence of the target runs (also one inside a sequence).</summary>
    public bool HasTweens(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _activeCount; i++)
        {
            var record = _active[i];
            if (record.State != RecordState.Active || record.Parent is not null) continue;
            if (Matches(record, target) || (record.IsSequence && HasNested(record, target))) return true;
        }
        return false;
    }

    private static bool HasNested(TweenRecord sequence, object target)
    {
        var entries = sequence.Entries!;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Child is not { Muted: false } child) continue;
            if (Matches(child, target) || (child.IsSequence && HasNested(child, target))) return true;
        }
        return false;
    }

    /// <summary>
    /// Completes every tween and sequence of the target: each jumps to its end and runs its completion once.
    /// Tweens of the target inside another sequence play on with it. Returns how many completed.
    /// </summary>
    public int CompleteAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int done = 0;
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var record = _active[i];
            if (record.State != RecordState.Active || record.Parent is not null || !Matches(record, target)) continue;
            Complete(record);
            done++;
        }
        return done;
    }

    /// <summary>
    /// Ends every tween and sequence of the target, quietly unless <paramref name="complete"/> (then each
    /// jumps to its end and runs its completion first). Tweens of the target inside a sequence stop driving
    /// their values. Returns how many were ended.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = complete ? CompleteAll(target) : 0;
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var record = _active[i];
            if (record.State != RecordState.Active || record.Parent is not null) continue;
            if (Matches(record, target))
            {
                End(record);
                killed++;
            }
            else if (record.IsSequence) killed += MuteNested(record, target, null);
        }
        return killed;
    }

    /// <summary>Ends every running tween and sequence quietly.</summary>
    public int KillAll()
    {
        int killed = 0;
        for (int i = 0; i < _activeCount; i++)
        {
            var record = _active[i];
            if (record.State != RecordState.Active || record.Parent is not null) continue;
            End(record);
            killed++;
        }
        return killed;
    }

    /// <summary>A destroyed object's tweens end quietly: no completion, nothing written to it again.</summary>
    internal void KillTargetsOf(GameObject go)
    {
        if (_liveCount == 0) return;
        for (int i = 0; i < _activeCount; i++)
        {
            var record = _active[i];
            if (record.State != RecordState.Active || record.Parent is not null) continue;
            if (record.Owner == go) End(record);
            else if (record.IsSequence) MuteNested(record, null, go);
        }
    }

    private static int MuteNested(TweenRecord sequence, object? target, GameObject? owner)
    {
        int muted = 0;
        var entries = sequence.Entries!;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Child is not { Muted: false } child) continue;
            if ((target is not null && Matches(child, target)) || (owner is not null && child.Owner == owner))
            {
                child.Muted = true;
                muted++;
            }
            else if (child.IsSequence) muted += MuteNested(child, target, owner);
        }
        return muted;
    }
}
