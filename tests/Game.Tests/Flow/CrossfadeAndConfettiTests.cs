/*
 * Tests the two effects that play around a level change: the cover that fades in and out, and the
 * confetti that bursts in batches. Both report their progress through callbacks or events, so the
 * tests run the host to a moment just before and just after each expected time and look at flags
 * and counters. The host uses frames of 0.02 s, which sets how close to the expected time a check
 * can be.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game.Tests.Flow;

public class CrossfadeAndConfettiTests
{
    private static CrossfadeBehaviour MakeCrossfade(HeadlessHost host)
    {
        var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        var picture = UiFactory.CreatePicture(host.World, "Cover", canvas.Transform, new Color(1f, 1f, 1f, 1f));
        return picture.GameObject.Add(new CrossfadeBehaviour { CrossfadeIn = 0.4f, CrossfadeOut = 0.4f });
    }

    [Fact]
    public void The_cover_starts_hidden_covers_on_real_time_and_ending_mid_fade_completes_the_cover_first()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var fade = MakeCrossfade(host);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Same(fade, CrossfadeBehaviour.Instance);

        // Stops game time altogether, so any progress of the fade below must come from real time.
        host.World.Time.Scale = 0f;
        bool covered = false;
        fade.BeginTransition(() => covered = true);
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Image.Color.A);
        host.RunFor(0.2f);
        Assert.False(covered);
        // Half of the 0.4 s fade has passed, so alpha is near 0.5; one frame changes it by 0.05.
        Assert.InRange(fade.Image.Color.A, 0.45f, 0.55f);

        // Ending while half covered completes the fade-in first (its callback runs), then fades out.
        bool gone = false;
        fade.EndTransition(() => gone = true);
        Assert.True(covered);
        // The cover was completed first, so the way out starts from full alpha and takes the whole
        // 0.4 s: not finished at 0.35, finished at 0.45.
        host.RunFor(0.35f);
        Assert.False(gone);
        host.RunFor(0.1f);
        Assert.True(gone);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_half_faded_cover_leaves_in_half_the_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var fade = MakeCrossfade(host);
        fade.GameObject.SetActive(true);
        // Sets the half-covered state by hand, with no fade-in running that would first be
        // completed. The way out then takes 0.5 * 0.4 = 0.2 s, which lies between the checks at
        // 0.16 and 0.22.
        fade.Image.Color = fade.Image.Color.WithAlpha(0.5f);
        bool gone = false;
        fade.EndTransition(() => gone = true);
        host.RunFor(0.16f);
        Assert.False(gone);
        host.RunFor(0.06f);
        Assert.True(gone);
    }

    [Fact]
    public void Launching_confetti_bursts_every_batch_in_order_then_reports_the_end()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        ParticleSystem Emitter(string name)
        {
            // With no start on enable and a rate of 0, particles can come only from the burst of
            // 20, so a live count above 0 shows that the launch has played this emitter.
            var system = host.World.CreateObject(name).Add(new ParticleSystem { PlayOnEnable = false, Looping = false, Rate = 0f, Duration = 0.1f });
            system.SetBursts(new ParticleBurst(0f, 20));
            return system;
        }
        var left = Emitter("left");
        var top = Emitter("top");
        int ends = 0;
        ConfettiBehaviour.LaunchEnd += () => ends++;
        host.World.CreateObject("Confetti").Add(new ConfettiBehaviour
        {
            Batches = new[] { new ConfettiBatch(new[] { left }, 0f), new ConfettiBatch(new[] { top }, 0.5f) },
            DelayAfterSequence = 0.3f,
        });
        Assert.True(ConfettiBehaviour.SceneHasConfetti);

        ConfettiBehaviour.Launch();
        host.Step(3);
        Assert.True(left.LiveCount > 0);
        Assert.Equal(0, top.LiveCount);
        // Reaches about 0.66 s, after the second batch at 0.5 and before the end at about 0.5 +
        // 0.3 = 0.8. The next 0.4 s goes past that end.
        host.RunFor(0.6f);
        Assert.True(top.LiveCount > 0);
        Assert.Equal(0, ends);
        host.RunFor(0.4f);
        Assert.Equal(1, ends);
    }
}
