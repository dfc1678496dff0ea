/*
 * Covers the helpers around ScientificFloat: parsing from text, short display with a postfix,
 * rounding and flooring in place, random scaling and conversion. Tests that read or write decimals
 * fix the culture with CultureScope, and the random test draws inside a seeded HeadlessHost. Round
 * and FloorToInt change the object they are called on and return it, so their tests check identity
 * as well as value.
 */
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game.Tests.Numbers;

public class ScientificExtensionsTests
{
    private static ScientificFloat S(float prefix, int power) => new(prefix, power);

    /// <summary>
    /// 123456789 has nine digits, so the power is 8, and the digits after the sixth are cut:
    /// rounding would give 1.23457. Leading zeros do not count towards the length. Any character
    /// that is not a digit, a sign included, makes the whole text zero instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("123456789", 1.23456f, 8)]
    [InlineData("5", 5f, 0)]
    [InlineData("12", 1.2f, 1)]
    [InlineData("1000000", 1f, 6)]
    [InlineData("000123", 1.23f, 2)]
    [InlineData("0", 0f, 0)]
    [InlineData("000", 0f, 0)]
    [InlineData("", 0f, 0)]
    [InlineData("12a", 0f, 0)]
    [InlineData("-5", 0f, 0)]
    [InlineData("1,5", 0f, 0)]
    public void Digit_strings_keep_six_digits_and_the_length_as_power(string digits, float prefix, int power)
    {
        // German reads "1,5" as a valid decimal, so this culture shows that the comma is still
        // refused.
        using var scope = new CultureScope("de-DE");
        var parsed = digits.ParseScientificFloat();
        Assert.Equal(prefix, parsed.Prefix);
        Assert.Equal(power, parsed.Power);
    }

    /// <summary>
    /// The prefix is normalised after parsing: 250e1 becomes 2.5 with power 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData("1.5e3", 1.5f, 3)]
    [InlineData("1.5E+3", 1.5f, 3)]
    [InlineData("2E-3", 2f, -3)]
    [InlineData("-2.5e10", -2.5f, 10)]
    [InlineData("250e1", 2.5f, 3)]
    [InlineData("0e0", 0f, 0)]
    public void Exponent_texts_parse_into_normal_form(string text, float prefix, int power)
    {
        using var scope = new CultureScope("en-US");
        var parsed = text.ParseScientificFloatString();
        Assert.Equal(prefix, parsed.Prefix);
        Assert.Equal(power, parsed.Power);
    }

    [Theory]
    [InlineData("15")]
    [InlineData("1e2e3")]
    [InlineData("xe3")]
    [InlineData("1ex")]
    [InlineData("1e2.5")]
    public void Texts_that_are_not_exponent_notation_fail(string text)
    {
        using var scope = new CultureScope("en-US");
        var error = Assert.Throws<FormatException>(() => text.ParseScientificFloatString());
        Assert.Contains(text, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exponent_text_below_one_fails_as_construction_does()
    {
        using var scope = new CultureScope("en-US");
        // The text itself is well formed, so the error comes from the prefix rule and is an
        // ArgumentException, not the FormatException of malformed text.
        Assert.Throws<ArgumentException>(() => "0.5e3".ParseScientificFloatString());
    }

    /// <summary>
    /// The power splits into a group of three and a remainder: power 7 is group 2 (m) and remainder
    /// 1, so 1.23456 shows as 12.3456, rounded to 12.35m. The group is chosen before rounding,
    /// which is why 999.999 reads 1,000 and not 1k.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.23456f, 7, 2, "12.35m")]
    [InlineData("en-US", 4.5f, 2, 2, "450")]
    [InlineData("en-US", 1.5f, 3, 2, "1.5k")]
    [InlineData("en-US", 1.23456f, 7, 0, "12m")]
    [InlineData("en-US", 1.2345f, 4, 3, "12.345k")]
    [InlineData("en-US", 9.99949f, 5, 2, "999.95k")]
    [InlineData("en-US", 2.5f, 9, 2, "2.5b")]
    [InlineData("en-US", 1f, 12, 2, "1t")]
    [InlineData("en-US", 1f, 15, 2, "1aa")]
    [InlineData("en-US", 9.99999f, 2, 2, "1,000")]
    [InlineData("en-US", -1.5f, -5, 2, "0")]
    [InlineData("en-US", -4.5f, 4, 1, "-45k")]
    [InlineData("de-DE", 1.23456f, 7, 2, "12,35m")]
    [InlineData("de-DE", 9.99999f, 2, 2, "1.000")]
    public void Beautify_shows_the_leading_group_with_its_postfix(string culture, float prefix, int power, int decimals, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, S(prefix, power).Beautify(decimals));
    }

    /// <summary>
    /// Letters start at power 15 and count like spreadsheet columns. Power 90 is (90 - 15) / 3 = 25
    /// steps after aa, hence az; 93 is ba. The two-letter names end after 26 × 26 = 676 groups, at
    /// 2040.
    /// </summary>
    [Theory]
    [InlineData(-3, "")]
    [InlineData(0, "")]
    [InlineData(2, "")]
    [InlineData(3, "k")]
    [InlineData(6, "m")]
    [InlineData(9, "b")]
    [InlineData(14, "t")]
    [InlineData(15, "aa")]
    [InlineData(90, "az")]
    [InlineData(93, "ba")]
    [InlineData(2040, "zz")]
    [InlineData(2043, "aaa")]
    public void Postfixes_name_each_group_of_three_powers(int power, string expected) =>
        Assert.Equal(expected, Extensions.PresentationPostFix(power));

    [Fact]
    public void The_largest_power_still_has_a_postfix_of_letters()
    {
        string postfix = Extensions.PresentationPostFix(int.MaxValue);
        // The power holds about 716 million groups, which lies between 26^6 and 26^7, so the
        // bounds leave room around that length.
        Assert.InRange(postfix.Length, 3, 8);
        Assert.All(postfix, c => Assert.InRange(c, 'a', 'z'));
    }

    /// <summary>
    /// The power caps the digits kept: with power 1, three digits become one and 1.23456 gives 1.2.
    /// Halves round away from zero, and 9.996 rounds up to 10, which is normalised to 1 with a
    /// power one higher.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 2, 2, 1.23f, 2)]
    [InlineData(1.23456f, 1, 3, 1.2f, 1)]
    [InlineData(1.23456f, 0, 3, 1f, 0)]
    [InlineData(1.25f, 5, 1, 1.3f, 5)]
    [InlineData(-1.25f, 5, 1, -1.3f, 5)]
    [InlineData(9.996f, 3, 2, 1f, 4)]
    public void Round_rounds_the_prefix_in_place(float prefix, int power, int digits, float expectedPrefix, int expectedPower)
    {
        var value = S(prefix, power);
        Assert.Same(value, value.Round(digits));
        Assert.Equal(expectedPrefix, value.Prefix);
        Assert.Equal(expectedPower, value.Power);
    }

    /// <summary>
    /// Flooring goes towards negative infinity, so -1.25 gives -1.3. The float 2.3 lies just below
    /// 2.3, yet it must stay 2.3 and not drop to 2.2. Unlike in Round, a small power does not cap
    /// the digits.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 5, 1, 2.3f)]
    [InlineData(1.29f, 4, 1, 1.2f)]
    [InlineData(-1.25f, 3, 1, -1.3f)]
    [InlineData(9.999f, -2, 1, 9.9f)]
    public void FloorToInt_floors_the_prefix_in_place(float prefix, int power, int digits, float expectedPrefix)
    {
        var value = S(prefix, power);
        int notices = 0;
        value.PropertyChanged += () => notices++;
        Assert.Same(value, value.FloorToInt(digits));
        Assert.Equal(expectedPrefix, value.Prefix);
        Assert.Equal(power, value.Power);
        // A prefix that is already floored must raise no notice.
        Assert.Equal(prefix == expectedPrefix ? 0 : 1, notices);
    }

    [Fact]
    public void Random_scales_within_the_range_and_replays_with_the_seed()
    {
        var drawn = new List<double>();
        using (var host = new HeadlessHost(seed: 7))
        {
            for (int i = 0; i < 200; i++) drawn.Add(S(1f, 3).Random(0.1f, 0.2f).ToDouble());
        }
        // The two arguments are the shares below and above: 1000 × (1 - 0.1) to 1000 × (1 + 0.2).
        // The slack absorbs the float rounding of the prefix.
        Assert.All(drawn, d => Assert.InRange(d, 900d - 1e-3, 1200d + 1e-3));
        Assert.True(drawn.Min() < 950d && drawn.Max() > 1150d, "the whole range is used");

        using (var host = new HeadlessHost(seed: 7))
        {
            for (int i = 0; i < 200; i++) Assert.Equal(drawn[i], S(1f, 3).Random(0.1f, 0.2f).ToDouble());
        }
    }

    [Fact]
    public void ToDouble_does_not_guard_against_overflow()
    {
        // The explicit cast to double returns 0 and logs for the same value; this method lets
        // infinity through.
        Assert.Equal(double.PositiveInfinity, S(1f, 400).ToDouble());
        Assert.Equal(-2500d, S(-2.5f, 3).ToDouble());
    }

    [Fact]
    public void Scientify_matches_the_conversions()
    {
        Assert.Equal(S(1.5f, 3), 1500m.Scientify());
        Assert.Equal(S(1.5f, 3), 1500f.Scientify());
        Assert.Equal(S(-1.5f, -3), (-0.0015).Scientify());
    }
}
