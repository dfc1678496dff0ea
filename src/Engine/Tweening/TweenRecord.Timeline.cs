namespace Zovanteer.Engine.Tweening;

// The timeline every tween and sequence plays on: a delay, then passes of Length seconds, Loops times (−1:
// endless). Which clock moves the playhead (game or real time) is the engine's part; where a playhead time
// falls (in the delay, which pass and how far into it, at the end) is decided here, once, for both.
internal sealed partial class TweenRecord
{
    /// <summary>Accumulated frame times carry rounding; a playhead this close to the end counts as there.</summary>
    internal const double TimeEpsilon = 1e-6;

    internal bool IsEndless => Loops < 0;

    /// <summary>The whole timeline: delay, then every pass. Endless loops never end.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + Length * Loops;

    /// <summary>A zero-length pass repeated for ever would never end; it plays once.</summary>
    internal void NormalizeLoops()
    {
        if (Loops < 0 && Length <= 0d) Loops = 1;
    }

    private bool ReachesEnd(double time, double span) => Loops >= 0 && time >= span - TimeEpsilon;

    /// <summary>
    /// The pass a playhead time at or after the delay falls in, and how far into that pass it is (0 to 1); at
    /// the end, the last pass at 1. Run every frame for every tween: kept to one division.
    /// </summary>
    private int PassAt(double time, bool atEnd, out double progress)
    {
        if (atEnd)
        {
            progress = 1d;
            return Math.Max(0, Loops - 1);
        }
        if (Length <= 0d)
        {
            progress = 0d;
            return 0;
        }
        double passes = (time - Delay) / Length;
        int loop = (int)Math.Floor(passes);
        progress = passes - loop;
        return loop;
    }

    /// <summary>
    /// Moves the playhead to <paramref name="time"/> on the timeline (clamped to it), brings the tween's value
    /// or the sequence's children there and runs the callbacks crossed. True when the end of the timeline was
    /// reached.
    /// </summary>
    internal bool SeekTo(double time)
    {
        double span = Span;
        if (time > span) time = span;
        if (time < 0d) time = 0d;
        Position = time;
        bool atEnd = ReachesEnd(time, span);
        if (time < Delay && !atEnd)
        {
            // Only a sequence moves a playhead back into its delay: show the start again.
            if (Started) ShowStart();
            AtEnd = false;
            return false;
        }

        int generation = Generation;
        if (!Started)
        {
            Begin();
            if (generation != Generation) return false;
            atEnd = ReachesEnd(time, Span); // starting settles endless loops of a zero-length pass
        }

        int loop = PassAt(time, atEnd, out double progress);
        if (IsSequence)
        {
            if (!PlaySequenceTo(loop, progress * Length, generation)) return false;
        }
        else
        {
            ApplyAt(loop, (float)progress);
        }
        return AfterApply(generation, atEnd);
    }

    /// <summary>The value (or, for a sequence, every child) back at the start of the first pass, without callbacks.</summary>
    private void ShowStart()
    {
        if (IsSequence) RewindSequence();
        else ApplyAt(0, 0f);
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
        if (IsSequence || Started) ShowStart();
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
        else ApplyAt(LoopKind == LoopKind.Incremental ? PassAt(Position, atEnd: false, out _) : 0, 1f);
        AfterApply(generation, atEnd: true);
    }
}
