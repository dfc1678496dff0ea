/*
 * Checks an animator that counts a displayed ScientificFloat towards a target over time. Start
 * gives a headless world with frames of 0.1 s and a TextProbe, which is passed to the animator and
 * records the texts it sends. The tests start counts with UpdateValue, step the host and check
 * value, text and completion callbacks. Callbacks may pile up while counts replace one another,
 * and their order and number are part of the contract.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Numbers;

public class ScientificNumberAnimatorTests
{
    /// <summary>
    /// Keeps the full history so that a test can check the frames in between. Text fails with an
    /// exception while nothing has been shown.
    /// </summary>
    private sealed class TextProbe : Behaviour
    {
        public readonly List<string> Shown = new();
        public string Text => Shown[^1];
        public void SetText(string text) => Shown.Add(text);
    }

    /// <summary>
    /// The host passes to the caller, which must dispose it; the tests do so with a using right
    /// after unpacking the pair.
    /// </summary>
    private static (HeadlessHost Host, TextProbe Text) Start()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var text = host.World.CreateObject("Counter").Add<TextProbe>();
        return (host, text);
    }

    private static ScientificFloat S(float prefix, int power) => new(prefix, power);

    [Fact]
    public void It_shows_the_value_at_once_with_the_default_or_a_given_format()
    {
        var (host, text) = Start();
        using var _ = host;
        using var scope = new CultureScope("en-US");
        var animator = new ScientificNumberAnimator(text, text.SetText, S(1.5f, 3));
        Assert.Equal("1.5k", text.Text);

        animator.SetFormat(v => v.ToString());
        Assert.Equal("1.5E+3", text.Text);
        // Value and GetValue hand out the same object, not two copies.
        Assert.Same(animator.Value, animator.GetValue());
    }

    [Fact]
    public void A_count_rises_each_frame_and_ends_exactly_on_the_target()
    {
        var (host, text) = Start();
        using var _ = host;
        using var scope = new CultureScope("en-US");
        var start = S(1f, 3);
        // Whole numbers in the invariant culture can be parsed back below, which the default text
        // such as 1.5k would not allow.
        var animator = new ScientificNumberAnimator(text, text.SetText, start, v => ((long)v).ToString(System.Globalization.CultureInfo.InvariantCulture));
        int completions = 0;
        animator.UpdateValue(S(2f, 3), 1f, () => completions++);

        // Half of the second has passed, so a linear count stands at 1000 + 0.5 × 1000 = 1500.
        host.Step(5);
        Assert.Equal("1500", text.Text);
        Assert.Equal(0, completions);
        Assert.True(animator.IsUpdating);

        host.Step(10);
        Assert.Equal(1, completions);
        Assert.False(animator.IsUpdating);
        Assert.Equal(S(2f, 3), animator.Value);
        Assert.Equal("2000", text.Text);
        var counted = text.Shown.Select(long.Parse).ToList();
        // Equal to its own sorted copy means that the number never stepped back on the way up.
        Assert.Equal(counted.Order(), counted);
        Assert.Equal(S(1f, 3), start); // the caller's number is not counted on
    }

    [Fact]
    public void A_zero_timer_jumps_at_once()
    {
        var (host, text) = Start();
        using var _ = host;
        using var scope = new CultureScope("en-US");
        var animator = new ScientificNumberAnimator(text, text.SetText, ScientificFloat.Zero);
        bool done = false;
        animator.UpdateValue(S(4.5f, 6), 0f, () => done = true);
        // No frame has been stepped, so the completion must have run inside UpdateValue.
        Assert.True(done);
        Assert.Equal("4.5m", text.Text);
    }

    [Fact]
    public void A_new_count_replaces_a_running_one_and_both_completions_run_when_it_ends()
    {
        var (host, text) = Start();
        using var _ = host;
        var animator = new ScientificNumberAnimator(text, text.SetText, ScientificFloat.Zero);
        var completed = new List<string>();
        animator.UpdateValue(S(1f, 3), 1f, () => completed.Add("first"));
        host.Step(3);
        animator.UpdateValue(S(5f, 2), 1f, () => completed.Add("second"));
        // The second count has its own full second and is 0.9 s in. The first would have ended 0.7
        // s after the replacement, so the empty list proves that it was stopped while its
        // completion was kept for later.
        host.Step(9);
        Assert.Empty(completed);
        host.Step(2);
        Assert.Equal(["first", "second"], completed);
        Assert.Equal(S(5f, 2), animator.Value);

        host.Step(20);
        Assert.Equal(2, completed.Count);
    }

    [Fact]
    public void A_count_started_from_a_completion_is_the_one_a_later_count_replaces()
    {
        var (host, text) = Start();
        using var _ = host;
        var animator = new ScientificNumberAnimator(text, text.SetText, ScientificFloat.Zero);
        var completed = new List<string>();
        // The completion starts a new count while the old one is still finishing, so the animator
        // must not clear its record of the running count after the callbacks.
        animator.UpdateValue(S(1f, 2), 0.5f, () =>
            animator.UpdateValue(S(2f, 2), 1f, () => completed.Add("chained")));
        // The first count ends at 0.5 s, so at 0.7 s the chained one is under way.
        host.Step(7);
        Assert.True(animator.IsUpdating);

        animator.UpdateValue(S(3f, 2), 1f, () => completed.Add("last"));
        host.Step(9);
        Assert.Empty(completed); // the chained count was stopped, so nothing ends early
        host.Step(3);
        Assert.Equal(["chained", "last"], completed);
        Assert.Equal(S(3f, 2), animator.Value);
    }

    [Fact]
    public void Dispose_runs_pending_completions_but_lets_the_count_go_on()
    {
        var (host, text) = Start();
        using var _ = host;
        var animator = new ScientificNumberAnimator(text, text.SetText, ScientificFloat.Zero);
        int completions = 0;
        animator.UpdateValue(S(1f, 3), 1f, () => completions++);
        host.Step(2);
        animator.Dispose();
        Assert.Equal(1, completions);

        host.Step(12);
        // Still 1: the callback that Dispose ran must not run again when the count reaches its
        // target.
        Assert.Equal(1, completions);
        Assert.Equal(S(1f, 3), animator.Value);
    }

    [Fact]
    public void Counting_down_across_powers_reaches_the_target()
    {
        var (host, text) = Start();
        using var _ = host;
        var animator = new ScientificNumberAnimator(text, text.SetText, S(1f, 9));
        animator.UpdateValue(S(2.5f, 1), 0.5f, null);
        host.Step(3);
        // After 0.3 of 0.5 s, 40 percent of the way remains: 0.4 × 1e9 is 4e8. This shows that the
        // count is linear in value and not in powers.
        Assert.InRange(animator.Value.ToDouble(), 3.9e8, 4.1e8);
        host.Step(3);
        Assert.Equal(S(2.5f, 1), animator.Value);
    }
}
