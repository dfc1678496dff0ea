namespace Zovanteer.Engine.Tweening;

/// <summary>A tween or callback placed at a time of a sequence's pass.</summary>
internal struct SequenceEntry
{
    public double Start;
    public double Span;
    public TweenRecord? Child;
    public Action? Callback;
}

// A sequence's timeline: entries at fixed times, played pass by pass.
internal sealed partial class TweenRecord
{
    internal List<SequenceEntry>? Entries;

    /// <summary>Where the last entry was placed; a join starts there.</summary>
    internal double LastEntryStart;

    private int _sequenceLoop;
    private double _sequenceLocal;

    /// <summary>Entries exactly at the playhead fire too: true at the start of a first or restarted pass.</summary>
    private bool _includeStart;

    private void ResetSequence()
    {
        Entries!.Clear();
        LastEntryStart = 0d;
        _sequenceLoop = 0;
        _sequenceLocal = 0d;
        _includeStart = false;
    }

    internal void AddEntry(double at, TweenRecord? child, Action? callback)
    {
        if (Started) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
        if (at < 0d || double.IsNaN(at)) throw new ArgumentOutOfRangeException(nameof(at), at, "A sequence position must be zero or positive.");
        double span = 0d;
        if (child is not null)
        {
            if (child.IsEndless) throw new ArgumentException("A tween with endless loops cannot be part of a sequence, which must end.", "tween");
            span = child.Span;
        }
        Entries!.Add(new SequenceEntry { Start = at, Span = span, Child = child, Callback = callback });
        LastEntryStart = at;
        if (at + span > Length) Length = at + span;
    }

    internal bool Contains(TweenRecord candidate)
    {
        var entries = Entries!;
        for (int i = 0; i < entries.Count; i++)
        {
            var child = entries[i].Child;
            if (child == candidate || (child is { IsSequence: true } && child.Contains(candidate))) return true;
        }
        return false;
    }

    private void BeginSequence()
    {
        // Stable insertion sort by start time: inserts may arrive out of order, ties keep the order given.
        var entries = Entries!;
        for (int i = 1; i < entries.Count; i++)
        {
            var entry = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Start > entry.Start)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = entry;
        }
        _sequenceLoop = 0;
        _sequenceLocal = 0d;
        _includeStart = true;
    }

    private void RewindSequence()
    {
        RewindChildren();
        _sequenceLoop = 0;
        _sequenceLocal = 0d;
        _includeStart = true;
    }

    private void RewindChildren()
    {
        var entries = Entries!;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Child is { Muted: false } child) child.Rewind();
    }

    private bool IsBackwardPass(int loop) => LoopKind == LoopKind.PingPong && (loop & 1) == 1;

    /// <summary>
    /// Plays the timeline to pass <paramref name="targetLoop"/> at pass time <paramref name="tau"/>, crossing every
    /// pass in between; false when a callback ended the sequence.
    /// </summary>
    private bool PlaySequenceTo(int targetLoop, double tau, int generation)
    {
        if (targetLoop > _sequenceLoop)
        {
            // Finish this pass and play every pass crossed, so callbacks in between run in order.
            if (!PlayPass(Length, generation)) return false;
            while (true)
            {
                _sequenceLoop++;
                EnterPass();
                if (_sequenceLoop == targetLoop) break;
                if (!PlayPass(Length, generation)) return false;
            }
        }
        else if (targetLoop < _sequenceLoop)
        {
            // Only a parent playing backwards moves a sequence back across its own passes.
            _sequenceLoop = targetLoop;
        }

        return PlayPass(tau, generation);
    }

    private void EnterPass()
    {
        if (LoopKind == LoopKind.PingPong) return;
        // Restart (and incremental, which a sequence plays as restart): children go back to their start.
        RewindChildren();
        _sequenceLocal = 0d;
        _includeStart = true;
    }

    /// <summary>Plays the current pass to pass time <paramref name="tau"/>; false when a callback ended the sequence.</summary>
    private bool PlayPass(double tau, int generation)
    {
        double target = IsBackwardPass(_sequenceLoop) ? Length - tau : tau;
        bool include = _includeStart;
        _includeStart = false;
        double from = _sequenceLocal;
        _sequenceLocal = target;
        MoveLocal(from, target, include, generation);
        return generation == Generation;
    }

    /// <summary>An endless sequence told to complete plays forward to the end of its pass.</summary>
    private void FinishSequencePass()
    {
        int generation = Generation;
        bool include = _includeStart;
        _includeStart = false;
        double from = _sequenceLocal;
        _sequenceLocal = Length;
        MoveLocal(from, Length, include, generation);
    }

    /// <summary>
    /// Moves the pass playhead from <paramref name="a"/> to <paramref name="b"/>: children take their state at
    /// b, in start order going forward and in reverse order going backward; callbacks crossed run.
    /// </summary>
    private void MoveLocal(double a, double b, bool includeA, int generation)
    {
        var entries = Entries!;
        if (b >= a)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                if (entry.Child is { } child)
                {
                    if (child.Muted) continue;
                    if (child.IsTargetDead)
                    {
                        child.Muted = true;
                        continue;
                    }
                    double local = Math.Clamp(b - entry.Start, 0d, entry.Span);
                    bool needed = child.Started
                        ? local != child.Position || (local >= entry.Span && !child.AtEnd)
                        : b >= entry.Start;
                    if (needed) child.SeekTo(local);
                }
                else if ((entry.Start > a || (includeA && entry.Start >= a)) && entry.Start <= b)
                {
                    Invoke(entry.Callback);
                }
                if (generation != Generation) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var entry = entries[i];
                if (entry.Child is { } child)
                {
                    if (child.Muted || !child.Started) continue;
                    if (child.IsTargetDead)
                    {
                        child.Muted = true;
                        continue;
                    }
                    double local = Math.Clamp(b - entry.Start, 0d, entry.Span);
                    if (local != child.Position) child.SeekTo(local);
                }
                else if (entry.Start >= b && entry.Start < a)
                {
                    Invoke(entry.Callback);
                }
                if (generation != Generation) return;
            }
        }
    }
}
