/*
 * Compares Easing.Evaluate with a table of known values, then checks what a table of inner points
 * cannot show. Each key of the table becomes one theory case, evaluated at the shared sample
 * points. The flash eases have no row there, so they get their own cases, while the end-point test
 * runs over the whole enum. Evaluate takes an optional third argument, which means the number of
 * returns for flash eases and the overshoot for back eases.
 */
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Columns of Reference are matched to these by index, so changing or reordering a point means
    /// recomputing every row. For example, InQuad at the second point is 0.25² = 0.0625.
    /// </summary>
    private static readonly float[] Points = [0.1f, 0.25f, 0.5f, 0.75f, 0.9f];

    // Values of the classic (t, b, c, d) easing equations with b = 0, c = 1, d = 2, at t/d = Points.
    private static readonly Dictionary<Ease, double[]> Reference = new()
    {
        [Ease.Linear] = [0.100000, 0.250000, 0.500000, 0.750000, 0.900000],
        [Ease.InSine] = [0.012312, 0.076120, 0.292893, 0.617317, 0.843566],
        [Ease.OutSine] = [0.156434, 0.382683, 0.707107, 0.923880, 0.987688],
        [Ease.InOutSine] = [0.024472, 0.146447, 0.500000, 0.853553, 0.975528],
        [Ease.InQuad] = [0.010000, 0.062500, 0.250000, 0.562500, 0.810000],
        [Ease.OutQuad] = [0.190000, 0.437500, 0.750000, 0.937500, 0.990000],
        [Ease.InOutQuad] = [0.020000, 0.125000, 0.500000, 0.875000, 0.980000],
        [Ease.InCubic] = [0.001000, 0.015625, 0.125000, 0.421875, 0.729000],
        [Ease.OutCubic] = [0.271000, 0.578125, 0.875000, 0.984375, 0.999000],
        [Ease.InOutCubic] = [0.004000, 0.062500, 0.500000, 0.937500, 0.996000],
        [Ease.InQuart] = [0.000100, 0.003906, 0.062500, 0.316406, 0.656100],
        [Ease.OutQuart] = [0.343900, 0.683594, 0.937500, 0.996094, 0.999900],
        [Ease.InOutQuart] = [0.000800, 0.031250, 0.500000, 0.968750, 0.999200],
        [Ease.InQuint] = [0.000010, 0.000977, 0.031250, 0.237305, 0.590490],
        [Ease.OutQuint] = [0.409510, 0.762695, 0.968750, 0.999023, 0.999990],
        [Ease.InOutQuint] = [0.000160, 0.015625, 0.500000, 0.984375, 0.999840],
        [Ease.InExpo] = [0.001953, 0.005524, 0.031250, 0.176777, 0.500000],
        [Ease.OutExpo] = [0.500000, 0.823223, 0.968750, 0.994476, 0.998047],
        [Ease.InOutExpo] = [0.001953, 0.015625, 0.500000, 0.984375, 0.998047],
        [Ease.InCirc] = [0.005013, 0.031754, 0.133975, 0.338562, 0.564110],
        [Ease.OutCirc] = [0.435890, 0.661438, 0.866025, 0.968246, 0.994987],
        [Ease.InOutCirc] = [0.010102, 0.066987, 0.500000, 0.933013, 0.989898],
        [Ease.InBack] = [-0.014314, -0.064137, -0.087698, 0.182590, 0.591172],
        [Ease.OutBack] = [0.408828, 0.817410, 1.087697, 1.064137, 1.014314],
        [Ease.InOutBack] = [-0.037519, -0.099682, 0.500000, 1.099682, 1.037519],
        [Ease.InElastic] = [0.001953, -0.005524, -0.015625, 0.088388, -0.250000],
        [Ease.OutElastic] = [1.250000, 0.911612, 1.015625, 1.005524, 0.998047],
        [Ease.InOutElastic] = [0.000339, 0.011969, 0.500000, 0.988031, 0.999661],
        [Ease.InBounce] = [0.011875, 0.027344, 0.234375, 0.527344, 0.924375],
        [Ease.OutBounce] = [0.075625, 0.472656, 0.765625, 0.972656, 0.988125],
        [Ease.InOutBounce] = [0.030000, 0.117188, 0.500000, 0.882812, 0.970000],
    };

    /// <summary>
    /// Cases come from the table's keys, so a new row is tested without further changes.
    /// </summary>
    public static TheoryData<Ease> ClassicEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Reference.Keys) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClassicEases))]
    public void Matches_the_classic_equations(Ease ease)
    {
        var expected = Reference[ease];
        // The table is rounded to six decimals, an error of at most 5e-7, so the 2e-5 tolerance is
        // mostly room for float arithmetic.
        for (int i = 0; i < Points.Length; i++)
            Assert.True(Math.Abs(Easing.Evaluate(ease, Points[i]) - expected[i]) < 2e-5,
                $"{ease} at {Points[i]}: expected {expected[i]}, got {Easing.Evaluate(ease, Points[i])}");
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // The 4 are the flash eases. An ease added to the enum without a reference row fails here
        // instead of going untested.
        Assert.Equal(Reference.Count + 4, Enum.GetValues<Ease>().Length);
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // The ends need exact handling in some eases: the plain exponential 2^(10(t − 1))
            // gives about 0.00098 at t = 0, which would fail at five decimals.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    /// <summary>
    /// NaN selects the default number of returns. With n returns there are 2n + 1 legs, and t ×
    /// legs gives the leg and the progress in it: 0.3 × 5 = 1.5 is halfway down the second leg. The
    /// ease applies to progress within a leg and is then mirrored on the way back, so OutFlash at
    /// 0.5 gives 1 − 0.75 = 0.25.
    /// </summary>
    [Theory]
    // One return by default: three legs 0 → 1 → 0 → 1.
    [InlineData(Ease.Flash, float.NaN, 1f / 6f, 0.5f)]
    [InlineData(Ease.Flash, float.NaN, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, float.NaN, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, float.NaN, 2f / 3f, 0f)]
    [InlineData(Ease.Flash, float.NaN, 5f / 6f, 0.5f)]
    // Two returns: five legs; the second leg runs back down.
    [InlineData(Ease.Flash, 2f, 0.3f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 0.8f, 0f)]
    // Eased legs: in-quad halfway up the first leg is a quarter, out-quad three quarters.
    [InlineData(Ease.InFlash, float.NaN, 1f / 6f, 0.25f)]
    [InlineData(Ease.OutFlash, float.NaN, 1f / 6f, 0.75f)]
    [InlineData(Ease.InOutFlash, float.NaN, 1f / 6f, 0.5f)]
    [InlineData(Ease.OutFlash, float.NaN, 0.5f, 0.25f)]
    public void Flash_blinks_between_start_and_end(Ease ease, float flashes, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t, flashes), 4);

    /// <summary>
    /// In-back is t²((s + 1)t − s), so s = 0 leaves t³, and 0.5³ = 0.125. The second check ties the
    /// omitted argument to DefaultOvershoot.
    /// </summary>
    [Fact]
    public void Back_takes_its_overshoot_as_parameter()
    {
        // With no overshoot, in-back is a plain cubic.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f), 5);
        Assert.Equal(Easing.Evaluate(Ease.InBack, 0.5f), Easing.Evaluate(Ease.InBack, 0.5f, Easing.DefaultOvershoot), 6);
    }
}
