/*
 * Runs a colour tween along the keys of a gradient in a headless world with frames of 0.05 s, and
 * checks the colour part-way and at the end. TextColour lets the tween read and write the Color
 * field of a small component, so a test builds a gradient, starts the walk, steps a counted number
 * of frames and compares the field with a Lerp of two keys. Key times outside 0 to 1 must be
 * refused when the gradient is built.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game.Tests.Numbers;

public class GradientColorTests
{
    private sealed class ColouredText : Behaviour
    {
        public Color Color = new(1f, 0f, 0f);
    }

    private sealed class TextColour : TweenProperty<ColouredText, Color>
    {
        public static readonly TextColour Instance = new();
        public override Color Read(ColouredText target) => target.Color;
        public override void Write(ColouredText target, Color value) => target.Color = value;
    }

    private static readonly Color Red = new(1f, 0f, 0f), Green = new(0f, 1f, 0f), Blue = new(0f, 0f, 1f), White = new(1f, 1f, 1f);

    /// <summary>
    /// Compares to three decimals because summed frame times leave small float errors in a blended
    /// colour.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_key_at_the_start_applies_at_once_and_later_keys_share_the_duration()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var text = host.World.CreateObject("Title").Add<ColouredText>();
        // White is no key of this gradient, so finding red straight after the call proves the key
        // at 0 was written without a step.
        text.Color = White;
        // The keys are listed out of time order on purpose: the walk must still go red, green,
        // blue.
        var gradient = new ColorGradient(new ColorKey(Blue, 1f), new ColorKey(Red, 0f), new ColorKey(Green, 0.25f));

        Sequence walk = text.DOGradientColor(TextColour.Instance, gradient, 2f);
        AssertColour(Red, text.Color);
        Assert.Equal(2f, walk.Duration, 4);
        Assert.True(host.World.Tweens.HasTweens(text));

        host.Step(5); // 0.25 s: halfway to the green key at 0.5 s
        AssertColour(Color.Lerp(Red, Green, 0.5f), text.Color);
        host.Step(5);
        AssertColour(Green, text.Color);
        host.Step(15); // 1.25 s: halfway through the last 1.5 s
        AssertColour(Color.Lerp(Green, Blue, 0.5f), text.Color);
        // 41 frames make 2.05 s, one frame past the end, so rounding in the summed time cannot
        // leave the walk unfinished.
        host.Step(16);
        AssertColour(Blue, text.Color);
        Assert.False(walk.IsActive);
    }

    [Fact]
    public void Without_a_start_key_the_walk_begins_from_the_current_colour()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var text = host.World.CreateObject("Title").Add<ColouredText>();
        var gradient = new ColorGradient(new ColorKey(White, 0.5f), new ColorKey(Blue, 0.75f));

        Sequence walk = text.DOGradientColor(TextColour.Instance, gradient, 1f);
        AssertColour(Red, text.Color);
        Assert.Equal(1f, walk.Duration, 4);

        host.Step(5); // 0.25 s of the first 0.5 s
        AssertColour(Color.Lerp(Red, White, 0.5f), text.Color);
        host.Step(5);
        AssertColour(White, text.Color);
        host.Step(5); // the last key takes the remaining 0.5 s, not (0.75 − 0.5) × 1 s
        AssertColour(Color.Lerp(White, Blue, 0.5f), text.Color);
        host.Step(5);
        AssertColour(Blue, text.Color);
    }

    /// <summary>
    /// NaN has its own case because it compares false with both limits, so a plain "below 0 or
    /// above 1" test would let it pass.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Key_times_outside_the_gradient_are_refused(float time) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ColorGradient(new ColorKey(Red, 0f), new ColorKey(Blue, time)));
}
