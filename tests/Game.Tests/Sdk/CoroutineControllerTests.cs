/*
 * Exercises CoroutineController by starting routines and stepping a headless host frame by frame.
 * Keys decide what may run side by side: a routine gets a given or a derived key, a second start
 * under a live key is refused or overrides the first, and the finish callback tells whether the
 * routine was stopped. The registry is static, so each test that starts routines creates its own
 * host and disposes it at the end. Nothing advances unless the test calls Step or RunFor.
 */
using System.Collections;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Routines;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Sdk;

public class CoroutineControllerTests
{
    /// <summary>
    /// Logs before each yield, so the list shows exactly how many steps ran and for which routine.
    /// </summary>
    private static IEnumerator Ticks(List<string> log, string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add($"{tag}{i}");
            yield return null;
        }
    }

    private static IEnumerator OtherKind()
    {
        yield return null;
    }

    /// <summary>
    /// Frames last 0.1 s, which turns waits into step counts: 0.5 s is five steps. Debug mode must
    /// be on, since KesLog writes nothing without it and the checks on captured lines would fail.
    /// </summary>
    private static (HeadlessHost Host, LogCapture Capture) Start()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        KesLog.IsDebugModeOn = true;
        return (host, new LogCapture(host.World));
    }

    [Fact]
    public void Derived_keys_are_equal_within_a_kind_and_differ_between_kinds()
    {
        var log = new List<string>();
        string a = CoroutineController.DeriveKey(Ticks(log, "a", 1));
        // The key depends on the iterator method and not on its arguments, so tags a and b share
        // one.
        Assert.Equal(a, CoroutineController.DeriveKey(Ticks(log, "b", 2)));
        Assert.NotEqual(a, CoroutineController.DeriveKey(OtherKind()));
        Assert.StartsWith(nameof(CoroutineControllerTests), a);
        Assert.Equal("", CoroutineController.DeriveKey(null));
    }

    [Fact]
    public void A_second_start_of_the_same_kind_is_refused_and_its_callback_never_runs()
    {
        var (host, capture) = Start();
        using var _ = host;
        var log = new List<string>();
        var finished = new List<string>();
        // No key is given, so both starts derive the same one and the second collides with the
        // first.
        CoroutineController.StartCoroutine(Ticks(log, "a", 2), onFinished: s => finished.Add("a:" + s));
        CoroutineController.StartCoroutine(Ticks(log, "b", 2), onFinished: s => finished.Add("b:" + s));
        Assert.True(capture.Has("Coroutine ALREADY exists! Key: "));

        Assert.Empty(log); // the first step comes a frame later
        host.Step(4);
        Assert.Equal(new[] { "a0", "a1" }, log);
        // False means the routine ran to its end. The refused start leaves no callback at all, not
        // even one reporting a stop.
        Assert.Equal(new[] { "a:False" }, finished);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void An_override_stops_the_first_which_reports_true_when_its_wait_ends_and_the_second_runs_under_the_key()
    {
        var (host, capture) = Start();
        using var _ = host;
        var finished = new List<string>();
        var events = new List<string>();
        CoroutineController.CoroutineFinished += (e, stopped) => events.Add($"{e.Key}:{stopped}");
        // The line after the wait records whether the body got past it, which separates a routine
        // that finished from one that was stopped while waiting.
        IEnumerator Slow(string tag)
        {
            yield return new WaitSeconds(0.5f);
            finished.Add(tag + " ran");
        }
        CoroutineController.StartCoroutine(Slow("first"), "k", false, s => finished.Add("first:" + s));
        // Two frames leave the first routine in the middle of its five-frame wait when the
        // override comes.
        host.Step(2);
        CoroutineController.StartCoroutine(Slow("second"), "k", true, s => finished.Add("second:" + s));
        // The runner's channel sits at warning level: its override notice is an info line and stays silent.
        Assert.False(capture.Has("OVERRIDEN"));
        // The event reports the stop at once, while the first routine's own callback comes only
        // when its wait has run out.
        Assert.Equal(new[] { "k:True" }, events);
        Assert.True(CoroutineController.IsCoroutineRunning("k"));

        host.Step(10);
        // There is no "first ran": the stopped routine's body does not continue after the wait,
        // yet its callback still reports true. The second started two frames later, so it ends
        // after the first.
        Assert.Equal(new[] { "first:True", "second ran", "second:False" }, finished);
        Assert.Equal(new[] { "k:True", "k:False" }, events);
        Assert.False(CoroutineController.IsCoroutineRunning("k"));
    }

    [Fact]
    public void A_stopped_delayed_call_never_runs_and_running_is_false_at_once()
    {
        var (host, _) = Start();
        using var __ = host;
        bool ran = false;
        CoroutineController.DoAfterGivenTime(10f, () => ran = true, "killme");
        // 9 of the 10 s have passed, so the call is still pending; the 3 s after the stop carry
        // time beyond the moment it was due.
        host.RunFor(9f);
        Assert.True(CoroutineController.IsCoroutineRunning("killme"));
        CoroutineController.StopCoroutine("killme");
        Assert.False(CoroutineController.IsCoroutineRunning("killme"));
        host.RunFor(3f);
        Assert.False(ran);
    }

    [Fact]
    public void Delayed_calls_wait_real_or_game_time_as_asked()
    {
        var (host, _) = Start();
        using var __ = host;
        var ran = new List<string>();
        // At scale 0 game time stands still, so five steps complete the 0.3 s real wait but leave
        // the game wait untouched.
        host.World.Time.Scale = 0f;
        CoroutineController.DoAfterGivenTime(0.3f, () => ran.Add("real"));
        CoroutineController.DoAfterGivenTime(0.3f, () => ran.Add("game"), ignoreTimeScale: false);
        CoroutineController.DoAfterFixedUpdate(() => ran.Add("fixed"));
        bool open = false;
        CoroutineController.DoAfterCondition(() => open, () => ran.Add("condition"));
        host.Step(5);
        Assert.Equal(new[] { "fixed", "real" }, ran);
        open = true;
        host.World.Time.Scale = 1f;
        // Four steps at scale 1 are 0.4 s, enough for the 0.3 s game wait, while the condition
        // already holds at its next check and so runs first.
        host.Step(4);
        Assert.Equal(new[] { "fixed", "real", "condition", "game" }, ran);
    }

    [Fact]
    public void A_paused_routine_holds_and_resumes_where_it_was()
    {
        var (host, _) = Start();
        using var __ = host;
        var log = new List<string>();
        CoroutineController.StartCoroutine(Ticks(log, "t", 5), "ticks");
        host.Step(2);
        var entry = CoroutineController.Coroutines["ticks"];
        entry.Pause();
        // Compared with the count at the pause and not a fixed number, because the first step
        // comes a frame after the start. The full list below shows that no tick was lost or
        // repeated.
        int before = log.Count;
        host.Step(3);
        Assert.Equal(before, log.Count);
        Assert.True(entry.Paused);
        entry.Resume();
        host.Step(10);
        Assert.Equal(new[] { "t0", "t1", "t2", "t3", "t4" }, log);
    }

    [Fact]
    public void Stopping_an_unknown_key_writes_the_error_and_changes_nothing()
    {
        var (host, capture) = Start();
        using var _ = host;
        CoroutineController.StartCoroutine(OtherKind(), "present");
        CoroutineController.StopCoroutine("absent");
        Assert.True(capture.Has("Coroutine does NOT exist! Key: absent"));
        Assert.True(CoroutineController.IsCoroutineRunning("present"));
    }

    [Fact]
    public void A_routine_that_throws_leaves_the_registry_so_its_key_can_start_again()
    {
        var (host, capture) = Start();
        using var _ = host;
        IEnumerator Faulty()
        {
            // The yield puts the exception into a later frame, so it is thrown while the host
            // steps and not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("broken");
        }
        bool? stopped = null;
        CoroutineController.StartCoroutine(Faulty(), "faulty", false, s => stopped = s);
        host.Step(3);
        Assert.True(capture.Has("broken"));
        Assert.False(CoroutineController.IsCoroutineRunning("faulty"));
        // The assertion also fails on null, so it proves that the callback ran, and that a throw
        // is not reported as a stop.
        Assert.False(stopped);
        CoroutineController.StartCoroutine(OtherKind(), "faulty");
        Assert.True(CoroutineController.IsCoroutineRunning("faulty"));
    }

    [Fact]
    public void The_worker_is_a_hidden_object_kept_across_loads_and_tracks_keys()
    {
        var (host, _) = Start();
        using var __ = host;
        CoroutineController.StartCoroutine(OtherKind(), "tracked");
        var worker = CoroutineWorker.Instance;
        Assert.Equal("_CoroutineWorker", worker.GameObject.Name);
        Assert.Contains("tracked", worker.ActiveCoroutines);
        // Clearing the scene must not take the worker with it, or routines would die at a scene
        // change.
        host.World.ClearScene();
        Assert.True(worker.IsAlive);
        host.Step(3);
        Assert.DoesNotContain("tracked", worker.ActiveCoroutines);
    }

    [Fact]
    public void Delayed_calls_reuse_their_routines_so_one_made_over_and_over_allocates_nothing()
    {
        var (host, _) = Start();
        using var __ = host;
        // Log lines would be stored by the capture and count as allocations.
        KesLog.IsDebugModeOn = false;
        int calls = 0;
        bool open = false;
        // Both delegates are made once, outside the measured loop; a capturing lambda written at
        // the call would allocate each time.
        Action count = () => calls++;
        Func<bool> isOpen = () => open;
        // A call that makes the next one gets the routine it ran in.
        Action chained = null!;
        chained = () =>
        {
            calls++;
            // Starts the next call from inside the running one, up to three calls in all.
            if (calls < 3) CoroutineController.DoAfterGivenTime(0.1f, chained);
        };
        CoroutineController.DoAfterGivenTime(0.1f, chained);
        host.Step(5);
        Assert.Equal(3, calls);

        for (int round = 0; round < 2; round++)
        {
            // The counter covers just this thread, which is the one that steps the host, so work
            // on other threads does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
            {
                CoroutineController.DoAfterGivenTime(0.1f, count);
                CoroutineController.DoAfterGivenTime(0.1f, count, ignoreTimeScale: false);
                CoroutineController.DoAfterFixedUpdate(count);
                // Closed again before each conditional call, so that the routine really waits
                // through two steps before it is let through.
                open = false;
                CoroutineController.DoAfterCondition(isOpen, count);
                host.Step(2);
                open = true;
                host.Step(2);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round fills the pools; the second must not allocate.
            if (round == 1) Assert.Equal(0, allocated);
        }
        // The chain gives 3, and two rounds of 20 passes with four calls each give 160, together
        // 163. This shows that reused routines neither drop nor repeat a call.
        Assert.Equal(3 + 2 * 20 * 4, calls);
    }
}
