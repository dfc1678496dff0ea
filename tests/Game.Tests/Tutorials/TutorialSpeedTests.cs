/*
 * Checks tutorial animations against the clock by running a fixed time and comparing scales.
 * Frames of 5 ms keep each sample close to its intended moment. The hold animation is shortened by
 * the speed passed to Play, while the tap pulse follows neither that speed nor the world's time
 * scale.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Tutorials;

public class TutorialSpeedTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // 0.45 s and 0.3 s steps
    public void The_hold_tutorial_presses_swells_and_releases_in_steps_shortened_by_the_speed(float speed)
    {
        using var scene = new TutorialScene(frameDelta: 0.005f);
        var hold = scene.Tutorial<HoldTutorial>(TutorialType.Hold);
        var hand = hold.HandImage!;
        var ring = hold.HoldPoint!;
        // Stretches the expected step times: at speed 2 it is 0.5, so the 0.9 s press takes 0.45 s
        // and the 0.6 s release 0.3 s.
        float t = 1f / speed;

        scene.Controller.Play(TutorialType.Hold, null, "", speed);
        // Half of the press: the hand is midway from 1 to 0.9, and the ring has not begun to swell
        // because the steps run one after another.
        scene.Host.RunFor(0.9f * t * 0.5f);
        Assert.Equal(0.95f, hand.LocalScale.X, 1);
        Assert.Equal(1f, ring.LocalScale.X, 3);

        scene.Host.RunFor(0.9f * t * 0.5f);
        Assert.Equal(0.9f, hand.LocalScale.X, 2);
        scene.Host.RunFor(0.9f * t);
        Assert.Equal(1.5f, ring.LocalScale.X, 1);

        scene.Host.RunFor(0.5f); // the release waits half a second, whatever the speed
        Assert.Equal(0.9f, hand.LocalScale.X, 2);
        Assert.Equal(1.5f, ring.LocalScale.X, 1);

        // Stops 0.01 s, two frames, short of the release's end, so the sample still falls within
        // this step.
        scene.Host.RunFor(0.6f * t - 0.01f);
        Assert.Equal(1f, hand.LocalScale.X, 1);
        Assert.Equal(1f, ring.LocalScale.X, 1);
        // Reads 1 in the speed 2 run as well, although the steps were shortened.
        Assert.Equal(1f, hold.SpeedMultiplier);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)] // the first level's slow motion
    public void The_tap_pulse_takes_half_a_real_second_at_any_time_scale(float timeScale)
    {
        using var scene = new TutorialScene(frameDelta: 0.005f);
        scene.Host.World.Time.Scale = timeScale;
        var tap = scene.Tutorial<TapTutorial>(TutorialType.Tap);

        // Speed 3 is passed on purpose. If it applied, the first half of the pulse would last
        // about 0.17 s and the samples at 0.25 s and 0.5 s would miss.
        scene.Controller.Play(TutorialType.Tap, null, "TAP TO PLAY", 3f);
        scene.Host.RunFor(0.25f);
        Assert.Equal(0.9f, tap.HandImage!.LocalScale.X, 1);
        scene.Host.RunFor(0.25f);
        Assert.Equal(0.8f, tap.HandImage.LocalScale.X, 1);
        scene.Host.RunFor(0.5f);
        Assert.Equal(1f, tap.HandImage.LocalScale.X, 1);
        Assert.Equal(1f, tap.SpeedMultiplier);
    }

    [Fact]
    public void A_hold_tutorial_asked_for_no_speed_plays_at_speed_one_and_says_so()
    {
        using var scene = new TutorialScene(frameDelta: 0.005f);
        var hand = scene.Tutorial<HoldTutorial>(TutorialType.Hold).HandImage!;

        scene.Controller.Play(TutorialType.Hold, null, "", 0f);
        // Dividing by a speed of 0 gives no usable duration, so the press is expected to take the
        // 0.9 s of speed 1.
        scene.Host.RunFor(0.9f);

        Assert.Equal(0.9f, hand.LocalScale.X, 2);
        Assert.True(scene.Log.Has("positive speed multiplier"));
    }
}
