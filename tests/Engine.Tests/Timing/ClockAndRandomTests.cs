/*
 * Checks the world's clock through a headless host and checks the seeded random generator on its
 * own. Stepping the host advances frames of fixed length, and the clock test compares the
 * resulting counts and times with hand-worked totals. The random tests use fixed seeds, so a
 * failure can be repeated.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Timing;

namespace Zovanteer.Engine.Tests.Timing;

public class ClockAndRandomTests
{
    private sealed class StepCounter : Behaviour
    {
        public int PhysicsSteps;
        public float SeenFixedDelta;

        protected internal override void OnPhysicsStep()
        {
            PhysicsSteps++;
            // Read inside a physics step, Delta must be the fixed 0.02 and not the frame's 0.05.
            SeenFixedDelta = World.Time.Delta;
        }
    }

    [Fact]
    public void Physics_steps_run_at_the_fixed_step_on_scaled_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var counter = host.World.CreateObject("c").Add<StepCounter>();
        // 20 frames of 0.05 make 1 second, and 1 / 0.02 gives 50 physics steps.
        host.Step(20); // one game second
        Assert.Equal(50, counter.PhysicsSteps);
        Assert.Equal(0.02f, counter.SeenFixedDelta);
        Assert.Equal(1.0, host.World.Time.Time, 4);
        Assert.Equal(20, host.World.Time.FrameCount);

        host.World.Time.Scale = 0f;
        // At scale 0 only real time moves: 10 × 0.05 takes it from 1.0 to 1.5.
        host.Step(10);
        Assert.Equal(50, counter.PhysicsSteps);
        Assert.Equal(1.0, host.World.Time.Time, 4);
        Assert.Equal(1.5, host.World.Time.RealTime, 4);
        Assert.Equal(0f, host.World.Time.Delta);
        Assert.Equal(0.05f, host.World.Time.RealDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.Scale = -1f);
    }

    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_ranges_include_it()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(0, 3));
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(5, random.Range(5, 5));

        float min = float.MaxValue, max = float.MinValue;
        // Each 0.0001-wide end of the range should receive about 20 of the 200,000 draws.
        for (int i = 0; i < 200_000; i++)
        {
            float f = random.Range(0f, 1f);
            Assert.InRange(f, 0f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        Assert.True(max > 0.9999f && min < 0.0001f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        a.Reseed(3);
        b.Reseed(3);
        Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
    }
}
