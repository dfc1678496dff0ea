/*
 * Tests routines, which are iterators that a behaviour starts and the host resumes as frames pass.
 * Make supplies a host and a Runner, Record supplies an iterator that logs its progress, and the
 * tests step the host and compare the log. A start runs the iterator up to its first yield inside
 * the call; later parts run only during Step. The tests cover the kinds of wait, nesting, the ways
 * to stop, exceptions, and the reuse of records by detached routines.
 */
using System.Collections;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour; it exists so that routines have an owner that can be deactivated
    /// or destroyed.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do through a using variable.
    /// At 0.1 seconds per frame, waits convert easily to frames.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Make(float frameDelta = 0.1f)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var runner = host.World.CreateObject("runner").Add<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Logs a start, one entry after each wait, and an end, so n waits give n + 2 entries. A single
    /// null wait must be written as (object?)null, because a bare null would be taken as the array
    /// itself and the loop would throw.
    /// </summary>
    private static IEnumerator Record(List<string> log, string tag, params object?[] waits)
    {
        log.Add(tag + ":start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add(tag + ":after");
        }
        log.Add(tag + ":end");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_one_frame_later()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        var routine = runner.StartRoutine(Record(log, "r", null, (object?)null));
        Assert.Equal(new[] { "r:start" }, log);
        host.Step();
        // The first resume logs one entry and stops at the second wait. The next one logs both the
        // last "after" and the end.
        Assert.Equal(2, log.Count);
        host.Step();
        Assert.Equal("r:end", log[^1]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        var (host, runner) = Make(frameDelta: 0.1f);
        using var _ = host;
        var log = new List<string>();
        // Stops game time while real time goes on, so three frames of 0.1 finish only the real
        // wait.
        host.World.Time.Scale = 0f;
        runner.StartRoutine(Record(log, "game", Wait.Seconds(0.3f)));
        runner.StartRoutine(Record(log, "real", Wait.RealSeconds(0.3f)));
        host.Step(3);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        // Each frame now adds 0.2 of game time: 0.2 after one frame is short of 0.3, and 0.4 after
        // two is past it.
        host.World.Time.Scale = 2f;
        host.Step(1);
        Assert.DoesNotContain("game:end", log);
        host.Step(1);
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_from_the_next_frame()
    {
        var (host, runner) = Make();
        using var _ = host;
        int tests = 0;
        bool open = false;
        var log = new List<string>();
        // Counts its own calls, which shows both when the condition is first tested and how often.
        runner.StartRoutine(Record(log, "c", Wait.Until(() => { tests++; return open; })));
        Assert.Equal(0, tests);
        host.Step(3);
        Assert.Equal(3, tests);
        open = true;
        host.Step();
        Assert.Equal(4, tests);
        Assert.Contains("c:end", log);
    }

    [Fact]
    public void Nested_routines_run_inside_the_outer_one_and_waiting_on_a_routine_handle_works()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer:start");
            // Yielding an iterator runs it as part of this routine. Its first section runs within
            // the same start call, and the outer one goes on in the very frame the inner one ends.
            yield return Record(log, "inner", (object?)null);
            log.Add("outer:end");
        }
        runner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer:start", "inner:start" }, log);
        host.Step();
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:after", "inner:end", "outer:end" }, log);

        log.Clear();
        // At 0.1 per frame the wait of 0.25 is over in the third frame, so two steps are too few
        // and four are enough.
        var other = runner.StartRoutine(Record(log, "other", Wait.Seconds(0.25f)));
        IEnumerator Waiter()
        {
            // Waits on a routine that runs on its own, started earlier, rather than running it
            // inside this one.
            yield return other;
            log.Add("waiter:done");
        }
        runner.StartRoutine(Waiter());
        host.Step(2);
        Assert.DoesNotContain("waiter:done", log);
        host.Step(2);
        Assert.Equal("waiter:done", log[^1]);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_frames_in_the_same_frame()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        // No real frame has this number, so a routine that never resumes fails the check instead
        // of passing by chance.
        long resumedFrame = -1;
        IEnumerator R()
        {
            yield return Wait.EndOfFrame;
            resumedFrame = runner.World.Time.FrameCount;
        }
        runner.StartRoutine(R());
        host.Step();
        Assert.Equal(1, resumedFrame);
    }

    [Fact]
    public void Stopping_one_all_or_by_deactivating_and_destroying_ends_routines()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        var a = runner.StartRoutine(Record(log, "a", null, (object?)null));
        var b = runner.StartRoutine(Record(log, "b", null, (object?)null));
        // Stops one of two routines with the same owner; the other must still reach its end.
        runner.StopRoutine(a);
        host.Step(3);
        Assert.DoesNotContain("a:end", log);
        Assert.Contains("b:end", log);

        log.Clear();
        runner.StartRoutine(Record(log, "c", (object?)null));
        runner.StartRoutine(Record(log, "d", (object?)null));
        runner.StopAllRoutines();
        host.Step();
        Assert.Equal(new[] { "c:start", "d:start" }, log);

        log.Clear();
        runner.StartRoutine(Record(log, "e", (object?)null));
        runner.GameObject.SetActive(false);
        // Turning the object on again does not bring the routine back: e logs nothing after its
        // start.
        runner.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "e:start" }, log);

        // Destruction is carried out during the next step, so f may still resume once. Its second
        // wait keeps it from ending before the object is gone.
        runner.StartRoutine(Record(log, "f", null, (object?)null));
        runner.GameObject.Destroy();
        host.Step(3);
        Assert.DoesNotContain("f:end", log);
        Assert.Equal(0, host.World.Routines.RunningCount);

        var hidden = host.World.CreateObject("hidden");
        var idle = hidden.Add<Runner>();
        hidden.SetActive(false);
        // An inactive object cannot run routines, and the start throws instead of dropping the
        // routine silently.
        Assert.Throws<InvalidOperationException>(() => idle.StartRoutine(Record(log, "g")));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_by_name_and_stopped_while_the_frame_goes_on()
    {
        var (host, runner) = Make();
        using var _ = host;
        var errors = new List<string>();
        // Takes lines of every severity, so the single entry expected below also means that
        // nothing else was logged.
        host.World.Log.AddSink((s, line) => errors.Add(line));
        var log = new List<string>();
        // Yields first, so the exception comes up while the host steps and not inside
        // StartRoutine.
        IEnumerator Exploding()
        {
            yield return null;
            throw new InvalidOperationException("kaboom");
        }
        var bad = runner.StartRoutine(Exploding());
        runner.StartRoutine(Record(log, "ok", null, (object?)null));
        host.Step(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("ok:end", log);
        Assert.Single(errors);
        Assert.Contains("Exploding", errors[0]);
        Assert.Contains("kaboom", errors[0]);
    }

    /// <summary>Waits a frame, then counts one run; the same instance can be run again after Rewind.</summary>
    private sealed class ReusableBody : System.Collections.IEnumerator
    {
        /// <summary>
        /// Calls to MoveNext since the last Rewind.
        /// </summary>
        private int _step;
        /// <summary>
        /// Not cleared by Rewind, so it adds up over all starts.
        /// </summary>
        public int Runs;
        public object? Current => null;
        public void Rewind() => _step = 0;
        /// <summary>
        /// The first call after Rewind yields and the second counts a run and ends. Without a
        /// Rewind, a further call would end at once and count again.
        /// </summary>
        public bool MoveNext()
        {
            if (_step++ == 0) return true;
            Runs++;
            return false;
        }
        public void Reset() => Rewind();
    }

    [Fact]
    public void Detached_routines_run_like_others_and_reuse_their_records_once_ended()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        runner.StartDetachedRoutine(Record(log, "a", null, Wait.Seconds(0.2f)), "a");
        Assert.Equal(new[] { "a:start" }, log);
        host.Step(4);
        Assert.Equal("a:end", log[^1]);

        // Stopped with all of the behaviour's routines, as any other.
        runner.StartDetachedRoutine(Record(log, "b", null, (object?)null));
        runner.StopAllRoutines();
        host.Step(3);
        Assert.DoesNotContain("b:end", log);
        Assert.Equal(0, host.World.Routines.RunningCount);

        // Once the pool holds an ended record, starting a reusable body over and over allocates nothing.
        var body = new ReusableBody();
        // Warms up with the same steps as the measured loop, so that one-time allocations are over
        // before the counter is read.
        for (int i = 0; i < 3; i++)
        {
            body.Rewind();
            runner.StartDetachedRoutine(body, "reused");
            // The start makes the first MoveNext call and the first step the second, so the body
            // has ended before it is rewound.
            host.Step(2);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            body.Rewind();
            runner.StartDetachedRoutine(body, "reused");
            host.Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three warm-up starts and fifty measured ones, each run exactly once to its end.
        Assert.Equal(53, body.Runs);

        // A handle-giving start never gets a pooled record: the handle stays with its own routine.
        var held = runner.StartRoutine(Record(log, "held", null, (object?)null), "held");
        host.Step(3);
        // Starts a detached routine after held has ended. Had it taken over held's record, the
        // handle would now show a running routine with another name.
        runner.StartDetachedRoutine(Record(log, "later", null, null, null));
        Assert.False(held.IsRunning);
        Assert.Equal("held", held.Name);
    }

    [Fact]
    public void Routines_of_one_iterator_kind_share_one_name()
    {
        var (host, runner) = Make();
        using var _ = host;
        var log = new List<string>();
        // Without waits the routine ends inside the start call; its name can still be read from
        // the handle.
        var first = runner.StartRoutine(Record(log, "x"));
        var second = runner.StartRoutine(Record(log, "y"));
        Assert.Equal("Record", first.Name);
        // Compares references, not text: the name is one string instance, not built anew for each
        // start.
        Assert.Same(first.Name, second.Name);
    }
}
