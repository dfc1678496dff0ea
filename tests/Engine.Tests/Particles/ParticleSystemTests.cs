/*
 * Simulates particle systems in a headless world and checks their counts, states and particle
 * values after given spans of time. Each test builds a system with Make, advances frames with Step
 * or RunFor, and reads LiveCount or LiveParticles. Checks are placed between the moments when
 * something is born or dies, so rounding to whole frames does not decide the result. Where motion
 * or colour is tested, the other influences are set to zero so that one effect remains.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a configured system that starts playing as its object is activated. The object is
    /// switched off before the component is added, so that setup runs before the system is enabled.
    /// On an active object it could start with default settings, and a burst at time zero could be
    /// missed.
    /// </summary>
    private static ParticleSystem Make(HeadlessHost host, Action<ParticleSystem> setup)
    {
        var go = host.World.CreateObject("fx");
        go.SetActive(false);
        var ps = go.Add(new ParticleSystem());
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_one_cycle_burst_emits_its_count_lives_its_lifetime_then_the_system_ends()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Rate = 0f;
            p.Lifetime = 1f;
            p.SetBursts(new ParticleBurst(0f, 30), new ParticleBurst(0.25f, 5));
        });
        Assert.True(ps.IsPlaying);
        host.Step();
        // No particle is expected before a frame has run, so this first step is what brings out
        // the burst set at time zero.
        Assert.Equal(30, ps.LiveCount);
        host.RunFor(0.3f);
        // The second burst, due at 0.25 s, has added its 5 to the first 30.
        Assert.Equal(35, ps.LiveCount);
        Assert.True(ps.IsEmitting);
        host.RunFor(0.3f); // past the half-second cycle
        Assert.False(ps.IsEmitting);
        // Emission is over, but the system still counts as playing while particles live. It ends
        // only once the last one is gone.
        Assert.True(ps.IsPlaying);
        Assert.Equal(35, ps.LiveCount);
        host.RunFor(0.5f); // the first burst has lived its second, the later one not yet
        // About 1.1 s have passed. The 30 born at 0 reached their lifetime of 1 s, while the 5
        // born at 0.25 s last until about 1.25 s, which the next run passes.
        Assert.Equal(5, ps.LiveCount);
        host.RunFor(0.2f);
        Assert.Equal(0, ps.LiveCount);
        Assert.False(ps.IsEffectAlive);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(50f, 10f, 1f, 48, 50)] // all still alive after one second
    [InlineData(20f, 0.5f, 3f, 9, 11)] // steady state: rate × lifetime
    public void Rate_emission_gives_rate_times_time_while_particles_live(float rate, float lifetime, float seconds, int min, int max)
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            p.Rate = rate;
            p.Lifetime = lifetime;
            p.Duration = 1f;
            // Far above the 50 and 10 particles expected, so the cap plays no part in this test.
            p.MaxParticles = 500;
        });
        host.RunFor(seconds);
        // The ranges leave room for a particle or two that falls on the other side of a frame
        // boundary: 50 × 1 = 50 in the first case, 20 × 0.5 = 10 in the second.
        Assert.InRange(ps.LiveCount, min, max);
    }

    [Fact]
    public void Bursts_repeat_every_cycle_while_looping_and_capacity_caps_the_count()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            p.Rate = 0f;
            p.Duration = 0.5f;
            // Longer than the whole test, so no particle dies and the count can only grow.
            p.Lifetime = 10f;
            p.MaxParticles = 25;
            p.SetBursts(new ParticleBurst(0.1f, 10));
        });
        // Bursts fall at 0.1, 0.6 and 1.1 s, and the checks at about 0.45, 0.95 and 1.45 s. The
        // counts are 10, 20 and then 25, as only 5 of the third burst fit under the cap.
        host.RunFor(0.45f);
        Assert.Equal(10, ps.LiveCount);
        host.RunFor(0.5f);
        Assert.Equal(20, ps.LiveCount);
        host.RunFor(0.5f);
        Assert.Equal(25, ps.LiveCount);
        Assert.Equal(25, ps.LiveParticles.Length);
    }

    [Fact]
    public void Colour_and_size_run_from_start_to_end_over_each_life()
    {
        // A step of 0.05 s makes ten steps exactly half of the one-second life.
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var ps = Make(host, p =>
        {
            p.Rate = 0f;
            p.Lifetime = 1f;
            p.StartSpeed = 0f;
            p.StartSize = 2f;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = 0f;
            p.StartColor = new Color(1f, 1f, 1f, 1f);
            p.ColorOverLifeStart = Color.White;
            p.ColorOverLifeEnd = new Color(1f, 0f, 0f, 0f);
            p.SetBursts(new ParticleBurst(0f, 1));
        });
        host.Step();
        // The particle has age zero after the frame that emits it, so it shows the pure start
        // values: size 2 × 1 and plain white.
        var fresh = ps.LiveParticles[0];
        Assert.Equal(2f, fresh.Size, 4);
        Assert.Equal(Color.White, fresh.Color);

        host.Step(10); // 0.5 s old
        var half = ps.LiveParticles[0];
        // Halfway the size factor is 0.5, giving 2 × 0.5 = 1. Red runs from 1 to 1 and stays,
        // while green and alpha run from 1 to 0 and stand at 0.5.
        Assert.Equal(1f, half.Size, 3);
        Assert.Equal(1f, half.Color.R, 3);
        Assert.Equal(0.5f, half.Color.G, 3);
        Assert.Equal(0.5f, half.Color.A, 3);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_drops_them()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            p.Rate = 100f;
            p.Lifetime = 0.5f;
        });
        host.RunFor(0.2f);
        int live = ps.LiveCount;
        Assert.True(live > 0);

        ps.Stop();
        // After an explicit Stop the system no longer counts as playing even though particles
        // remain, unlike a cycle that runs out by itself. IsEffectAlive is the one to ask whether
        // anything is still visible.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive);
        host.Step();
        // With emission stopped the count may only fall, so the earlier count is the upper bound.
        Assert.InRange(ps.LiveCount, 1, live);
        // One full lifetime after the stop, even the youngest particle must be gone.
        host.RunFor(0.5f);
        Assert.Equal(0, ps.LiveCount);

        ps.Play();
        host.RunFor(0.2f);
        ps.Clear();
        Assert.Equal(0, ps.LiveCount);
        // Clear removes the particles but leaves emission on, so new ones appear within a few
        // frames.
        Assert.True(ps.IsEmitting);
        host.Step(3);
        Assert.True(ps.LiveCount > 0);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_local_ones_move_with_the_emitter()
    {
        using var host = new HeadlessHost();
        // With no start speed and no radius the particle is born at the emitter and gravity alone
        // moves it. That keeps X at zero until the emitter is moved.
        ParticleSystem Burst(SimulationSpace space) => Make(host, p =>
        {
            p.Rate = 0f;
            p.Lifetime = 5f;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityScale = 1f;
            p.SimulationSpace = space;
            p.SetBursts(new ParticleBurst(0f, 1));
        });
        var local = Burst(SimulationSpace.Local);
        var world = Burst(SimulationSpace.World);
        // This step emits the particle, so that the half second of falling is counted from its
        // birth.
        host.Step();
        host.RunFor(0.5f);
        // Within a frame step of the exact fall g t² / 2 after half a second.
        float expected = -0.5f * ParticleSystem.Gravity * 0.5f * 0.5f;
        Assert.InRange(world.LiveParticles[0].Position.Y, expected - 0.06f, expected + 0.06f);
        // Both emitters stand at the origin without rotation, so the simulation space must make no
        // difference yet.
        Assert.Equal(world.LiveParticles[0].Position.Y, local.LiveParticles[0].Position.Y, 4);

        local.Transform.Position += new Vector3(10, 0, 0);
        world.Transform.Position += new Vector3(10, 0, 0);
        // No frame runs after the move. The local particle is reported at 10 at once, so
        // LiveParticles gives world positions worked out from the emitter's current place, while
        // the world particle stays where it was.
        Assert.Equal(10f, local.LiveParticles[0].Position.X, 4);
        Assert.Equal(0f, world.LiveParticles[0].Position.X, 4);
    }

    [Fact]
    public void A_narrow_cone_emits_along_its_axis_in_world_space()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p =>
        {
            p.Rate = 0f;
            // With a zero angle and a zero radius all directions collapse onto the axis, so any
            // sideways offset is an error.
            p.ConeAngle = 0f;
            p.ShapeRadius = 0f;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.SetBursts(new ParticleBurst(0f, 20));
        });
        // Turned before the first frame, so the burst at time zero already leaves in the new
        // direction.
        ps.Transform.EulerAngles = new Vector3(0, 0, -90); // local up turns to world +x
        host.Step(10);
        foreach (var particle in ps.LiveParticles)
        {
            Assert.True(particle.Position.X > 0f);
            Assert.Equal(0f, particle.Position.Y, 3);
            Assert.Equal(0f, particle.Position.Z, 3);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_a_palette_picks_only_its_colours()
    {
        // Each call creates its own host with seed 42, so the second run starts from the same
        // random state as the first.
        Vector3[] Run(out Color[] colours)
        {
            using var host = new HeadlessHost(seed: 42);
            var palette = new[] { Color.Red, Color.Green, Color.Blue };
            var ps = Make(host, p =>
            {
                p.Rate = 0f;
                p.Shape = EmitterShape.Sphere;
                p.StartColorPalette = palette;
                p.SetBursts(new ParticleBurst(0f, 12));
            });
            host.Step(5);
            var live = ps.LiveParticles;
            // Positions and colours are copied into arrays because the host, and the system with
            // it, is disposed when the function returns.
            var positions = new Vector3[live.Length];
            colours = new Color[live.Length];
            for (int i = 0; i < live.Length; i++)
            {
                positions[i] = live[i].Position;
                colours[i] = live[i].Color;
            }
            return positions;
        }

        var first = Run(out var colours);
        var second = Run(out _);
        Assert.Equal(first, second);
        Assert.All(colours, c => Assert.Contains(c, new[] { Color.Red, Color.Green, Color.Blue }));
        // With 12 particles and three colours, this catches a palette that only ever hands out one
        // entry, which the check above would let through.
        Assert.True(colours.Distinct().Count() > 1);
    }

    [Fact]
    public void Hiding_stops_and_clears_showing_plays_again_and_the_render_scene_lists_it()
    {
        using var host = new HeadlessHost();
        var ps = Make(host, p => p.Rate = 60f);
        host.RunFor(0.5f);
        Assert.Contains(ps, RenderScene.Of(host.World).ParticleSystems);

        ps.GameObject.SetActive(false);
        // Deactivating clears at once, without a frame, whereas Stop lets the particles live out
        // their time.
        Assert.Equal(0, ps.LiveCount);
        Assert.False(ps.IsPlaying);
        // The render scene must drop a hidden system too, or it would still be listed for drawing.
        Assert.DoesNotContain(ps, RenderScene.Of(host.World).ParticleSystems);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // Set while the system is playing, it has no say until the next activation, which then
        // leaves the system idle.
        ps.PlayOnEnable = false;
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.False(ps.IsPlaying);
    }
}
