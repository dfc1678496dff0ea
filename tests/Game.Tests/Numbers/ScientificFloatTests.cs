/*
 * Pins the contract of ScientificFloat, a mutable number made of a float prefix and an int power
 * of ten. The tests cover normal form at construction, change notices, arithmetic, ordering,
 * equality, conversions and text. Most build their numbers with S and compare both parts exactly
 * through AssertParts, so a result that is off by one float step fails. Conversion and text tests
 * also set the culture, and the overflow test captures the world's log.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Game.Tests.Sdk;

namespace Zovanteer.Game.Tests.Numbers;

public class ScientificFloatTests
{
    private static ScientificFloat S(float prefix, int power) => new(prefix, power);

    private static void AssertParts(float prefix, int power, ScientificFloat actual)
    {
        Assert.Equal(prefix, actual.Prefix);
        Assert.Equal(power, actual.Power);
    }

    /// <summary>
    /// Normal form puts the size of the prefix between 1 and 10 and moves the rest into the power:
    /// -250 with power 1 is -2.5 with power 3. A zero prefix resets the power to 0. In the last
    /// case 38 moves into the power, giving 38 - 40 = -2.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 5f, 3)]
    [InlineData(12345f, 0, 1.2345f, 4)]
    [InlineData(-250f, 1, -2.5f, 3)]
    [InlineData(0f, 7, 0f, 0)]
    [InlineData(0.1f, 2, 1f, 1)]
    [InlineData(1e-5f, 0, 1f, -5)]
    [InlineData(99.99999f, 0, 9.999999f, 1)] // the float logarithm of this reads 2
    [InlineData(3e38f, -40, 3f, -2)]
    public void Construction_brings_the_prefix_into_normal_form(float prefix, int power, float expectedPrefix, int expectedPower) =>
        AssertParts(expectedPrefix, expectedPower, S(prefix, power));

    /// <summary>
    /// These are refused although 0.1 and 1e-5 are accepted above, where they normalise to exactly
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.05f)]
    public void A_prefix_that_stays_below_one_is_refused(float prefix)
    {
        var error = Assert.Throws<ArgumentException>(() => S(prefix, 3));
        Assert.StartsWith("Prefix of a scientific expression should be higher than 1!", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_prefix_that_is_not_a_number_is_refused(float prefix) =>
        Assert.Throws<ArgumentException>(() => S(prefix, 0));

    [Fact]
    public void Static_values_are_fresh_objects_with_their_documented_parts()
    {
        AssertParts(0f, 0, ScientificFloat.Zero);
        AssertParts(9.99999f, int.MaxValue, ScientificFloat.MaxValue);
        // MinValue is the smallest positive size, not the most negative number: its prefix is
        // positive and its power is the lowest int.
        AssertParts(9.99999f, int.MinValue, ScientificFloat.MinValue);
        // Prefix and Power can be set, so a shared Zero could be changed by one holder for all the
        // others.
        Assert.NotSame(ScientificFloat.Zero, ScientificFloat.Zero);
        Assert.NotSame(ScientificFloat.MaxValue, ScientificFloat.MaxValue);
        AssertParts(0f, 0, new ScientificFloat());
    }

    [Fact]
    public void Changing_a_part_notifies_and_writing_the_same_value_does_not()
    {
        var value = S(5f, 3);
        int notices = 0;
        value.PropertyChanged += () => notices++;
        value.Prefix = 5f;
        value.Power = 3;
        Assert.Equal(0, notices);
        // The two parts notify separately, so setting both raises two notices, and a listener sees
        // the new prefix with the old power in between.
        value.Prefix = 6f;
        value.Power = 4;
        Assert.Equal(2, notices);
    }

    /// <summary>
    /// Results are normalised again: 5e3 + 5e3 is 10e3, stored as 1e4. At a gap of exactly 30
    /// powers the sum still equals the larger operand in value. A remainder takes the sign of the
    /// dividend, so -7 % 3 is -1. The case 49 % 7 must give 0 although the float 4.9 is not exact.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, '+', 5f, 3, 1f, 4)]
    [InlineData(9.5f, 0, '+', 5f, -1, 1f, 1)]
    [InlineData(1.5f, 2, '+', -2f, 1, 1.3f, 2)]
    [InlineData(-5f, 3, '+', 2f, 3, -3f, 3)]
    [InlineData(1f, 3, '+', -1f, 3, 0f, 0)]
    [InlineData(1f, 30, '+', 1f, 0, 1f, 30)]
    [InlineData(1f, 0, '+', 0f, 0, 1f, 0)]
    [InlineData(1f, 4, '-', 5f, 3, 5f, 3)]
    [InlineData(5f, 3, '-', 5f, 3, 0f, 0)]
    [InlineData(2f, 0, '-', 3f, 0, -1f, 0)]
    [InlineData(0f, 0, '-', 2.5f, -7, -2.5f, -7)]
    [InlineData(4.9f, 1, '-', 4.9f, 0, 4.41f, 1)]
    [InlineData(2f, 3, '*', 5f, 4, 1f, 8)]
    [InlineData(-2f, 3, '*', 3f, -5, -6f, -2)]
    [InlineData(0f, 0, '*', 5f, 5, 0f, 0)]
    [InlineData(2f, 0, '/', 4f, 0, 5f, -1)]
    [InlineData(9f, 10, '/', 3f, 4, 3f, 6)]
    [InlineData(-1f, 0, '/', 8f, -3, -1.25f, 2)]
    [InlineData(0f, 0, '/', 5f, 0, 0f, 0)]
    [InlineData(7f, 0, '%', 3f, 0, 1f, 0)]
    [InlineData(1f, 1, '%', 3f, 0, 1f, 0)]
    [InlineData(-7f, 0, '%', 3f, 0, -1f, 0)]
    [InlineData(2f, 0, '%', 5f, 0, 2f, 0)]
    [InlineData(6f, 0, '%', 3f, 0, 0f, 0)]
    [InlineData(4.9f, 1, '%', 7f, 0, 0f, 0)]
    [InlineData(2.5f, 1, '%', 1f, 1, 5f, 0)]
    public void Arithmetic_gives_normalised_results(float pa, int wa, char op, float pb, int wb, float expectedPrefix, int expectedPower)
    {
        ScientificFloat a = S(pa, wa), b = S(pb, wb);
        // Copies the parts, since holding the objects themselves would not reveal an operator that
        // changed its operands.
        var operandsBefore = (a.Prefix, a.Power, b.Prefix, b.Power);
        ScientificFloat result = op switch
        {
            '+' => a + b,
            '-' => a - b,
            '*' => a * b,
            '/' => a / b,
            _ => a % b,
        };
        AssertParts(expectedPrefix, expectedPower, result);
        Assert.Equal(operandsBefore, (a.Prefix, a.Power, b.Prefix, b.Power));
    }

    [Fact]
    public void Across_more_than_thirty_powers_the_larger_operand_is_returned_itself()
    {
        // The gaps here are 40 powers, beyond the limit of 30. The result is then the operand
        // object itself, so a later change to one is a change to the other.
        ScientificFloat big = S(1f, 40), small = S(1f, 0), tiny = S(1f, -40), zero = ScientificFloat.Zero;
        Assert.Same(big, big + small);
        Assert.Same(big, small + big);
        Assert.Same(big, big - small);
        // Here the larger operand has to be negated, so the parts are compared and not the
        // identity.
        AssertParts(-1f, 40, small - big);
        // Zero never hides a value, however small.
        Assert.Same(tiny, tiny + zero);
        Assert.Same(tiny, zero + tiny);
        Assert.Same(tiny, tiny - zero);
        AssertParts(-1f, -40, zero - tiny);
    }

    [Fact]
    public void Powers_saturate_instead_of_wrapping_around()
    {
        // 9.99999 × 2 would need a power above int.MaxValue, and a wrapped power would turn a huge
        // number into a tiny one. The result stays at the largest value, with its sign kept, while
        // a power below the int range gives zero.
        AssertParts(9.99999f, int.MaxValue, ScientificFloat.MaxValue * S(2f, 0));
        AssertParts(9.99999f, int.MaxValue, ScientificFloat.MaxValue + ScientificFloat.MaxValue);
        AssertParts(9.99999f, int.MaxValue, ScientificFloat.MaxValue / S(5f, -3));
        AssertParts(-9.99999f, int.MaxValue, S(-2f, int.MaxValue - 1) * S(5f, 10));
        AssertParts(0f, 0, ScientificFloat.MinValue * ScientificFloat.MinValue);
        AssertParts(0f, 0, ScientificFloat.MinValue / ScientificFloat.MaxValue);
    }

    [Fact]
    public void Dividing_by_zero_fails()
    {
        Assert.Throws<DivideByZeroException>(() => S(5f, 3) / ScientificFloat.Zero);
        Assert.Throws<DivideByZeroException>(() => S(5f, 3) % ScientificFloat.Zero);
    }

    /// <summary>
    /// Comparing powers alone would fail in two ways: zero has power 0 and would rank above 1e-5,
    /// and between negatives the higher power is the smaller number, so -1e5 comes before -1e3.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 9f, 2, 1)]
    [InlineData(5f, 3, 5f, 3, 0)]
    [InlineData(5f, 3, 6f, 3, -1)]
    [InlineData(0f, 0, 1f, 0, -1)]
    [InlineData(0f, 0, 1f, -5, -1)]
    [InlineData(0f, 0, -1f, -5, 1)]
    [InlineData(-1f, 5, 1f, 0, -1)]
    [InlineData(-1f, 5, -1f, 3, -1)]
    [InlineData(-2f, 3, -3f, 3, 1)]
    public void Comparisons_order_by_value(float pa, int wa, float pb, int wb, int expected)
    {
        ScientificFloat a = S(pa, wa), b = S(pb, wb);
        // Reduced to its sign because the size of a CompareTo result carries no meaning.
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected >= 0, a >= b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        // On a tie Max returns the second operand and Min the first, which matters to callers that
        // go on to change the result.
        Assert.Same(expected > 0 ? a : b, ScientificFloat.Max(a, b));
        Assert.Same(expected > 0 ? b : a, ScientificFloat.Min(a, b));
    }

    [Fact]
    public void Equality_treats_every_zero_prefix_as_zero_and_absent_values_apart()
    {
        var oddZero = ScientificFloat.Zero;
        // Setting Power directly skips the reset done at construction, so a zero with power 12 can
        // exist. It must equal Zero and share its hash code, or dictionaries and sets would hold
        // two zeros.
        oddZero.Power = 12;
        Assert.True(oddZero == ScientificFloat.Zero);
        Assert.Equal(ScientificFloat.Zero.GetHashCode(), oddZero.GetHashCode());
        Assert.True(S(2.5f, 3).Equals((object)S(2.5f, 3)));
        Assert.Equal(S(2.5f, 3).GetHashCode(), S(2.5f, 3).GetHashCode());

        ScientificFloat? none = null, alsoNone = null;
        Assert.True(none == alsoNone);
        Assert.False(none == ScientificFloat.Zero);
        Assert.True(ScientificFloat.Zero != none);
    }

    /// <summary>
    /// The type of each literal selects the conversion under test. Digits after the seventh are
    /// rounded, so 123456789 gives 1.234568, and the tiny 5e-324 becomes zero.
    /// </summary>
    public static TheoryData<object, float, int> FromNumbers => new()
    {
        { 1234.5f, 1.2345f, 3 },
        { 0f, 0f, 0 },
        { -0.00025f, -2.5f, -4 },
        { 1e300, 1f, 300 },
        { 1e-300, 1f, -300 },
        { 5e-324, 0f, 0 },
        { 0m, 0f, 0 },
        { 12.5m, 1.25f, 1 },
        { 123456789, 1.234568f, 8 },
        { -42, -4.2f, 1 },
        { long.MaxValue, 9.223372f, 18 },
    };

    [Theory]
    [MemberData(nameof(FromNumbers))]
    public void Numbers_convert_through_seven_significant_digits_in_any_culture(object number, float expectedPrefix, int expectedPower)
    {
        foreach (string culture in CultureScope.CommaAndPointCultures)
        {
            using var scope = new CultureScope(culture);
            // The arms share no common type because double and decimal do not convert to each
            // other implicitly, so each one converts straight to ScientificFloat. The last arm
            // unboxes and therefore needs a boxed long.
            ScientificFloat converted = number switch
            {
                float f => f,
                double d => d,
                decimal m => m,
                int i => i,
                _ => (long)number,
            };
            AssertParts(expectedPrefix, expectedPower, converted);
        }
    }

    [Fact]
    public void A_float_that_is_not_a_number_does_not_convert()
    {
        Assert.Throws<ArgumentException>(() => (ScientificFloat)float.NaN);
        Assert.Throws<ArgumentException>(() => (ScientificFloat)double.NegativeInfinity);
    }

    [Fact]
    public void Conversions_out_round_to_whole_numbers_and_report_overflow()
    {
        using var host = new HeadlessHost();
        var capture = new LogCapture(host.World);
        // The log messages checked below contain the number in the current culture, so the decimal
        // point depends on this scope.
        using var scope = new CultureScope("en-US");

        Assert.Equal(1500d, (double)S(1.5f, 3));
        Assert.Equal(0.002d, (double)S(2f, -3), 15);
        Assert.Equal(23L, (long)S(2.3f, 1)); // 2.29999995 × 10 is 23, not 22
        Assert.Equal(1500000000000000L, (long)S(1.5f, 15));
        // Checked before the overflows, so it shows that conversions within range log nothing.
        Assert.Empty(capture.Lines);

        // Overflow gives 0 and a log line instead of an exception, so a caller cannot tell it from
        // a true zero by the result.
        Assert.Equal(0d, (double)S(1f, 400));
        Assert.Equal(0L, (long)S(1f, 19));
        Assert.Equal(0L, (long)S(-1f, 19));
        Assert.Equal(0L, (long)S(9.223372f, 18)); // just above the 64-bit range
        Assert.True(capture.Has("1E+400 cannot be converted to double. Overflow"));
        Assert.True(capture.Has("1E+19 cannot be converted to ulong. Overflow"));
        Assert.True(capture.Has("-1E+19 cannot be converted to ulong. Overflow"));
        Assert.True(capture.Has("9.223372E+18 cannot be converted to ulong. Overflow"));
    }

    [Theory]
    [InlineData("en-US", 1.5f, 3, "1.5E+3")]
    [InlineData("en-US", 2f, -3, "2E-3")]
    [InlineData("en-US", 0f, 0, "0E+0")]
    [InlineData("de-DE", 1.5f, 3, "1,5E+3")]
    [InlineData("de-DE", -2.25f, -10, "-2,25E-10")]
    public void Text_is_prefix_and_signed_power_in_the_current_culture(string culture, float prefix, int power, string expected)
    {
        using var scope = new CultureScope(culture);
        var value = S(prefix, power);
        Assert.Equal(expected, value.ToString());
        // Reading back under the same culture matters: the German text has a decimal comma that
        // the parser must accept.
        Assert.Equal(value, value.ToString().ParseScientificFloatString());
    }
}
