using System.Globalization;

namespace Zovanteer.Game;

/// <summary>Conversions, parsing, rounding and presentation of scientific numbers.</summary>
public static class Extensions
{
    private const int ParsedDigits = 6;
    private const int BeautifyRoundingDecimals = 3;
    private const int NamedPostfixCount = 5;
    private const int Letters = 26;
    private static readonly string[] NamedPostfixes = ["", "k", "m", "b", "t"];

    public static ScientificFloat Scientify(this decimal value) => value;

    public static ScientificFloat Scientify(this float value) => value;

    public static ScientificFloat Scientify(this double value) => value;

    /// <summary>
    /// A plain digit string as a scientific number, keeping its first six digits: "123456789" is 1.23456E+8.
    /// Anything that is not a digit string reads as zero.
    /// </summary>
    public static ScientificFloat ParseScientificFloat(this string? digits)
    {
        if (string.IsNullOrEmpty(digits)) return ScientificFloat.Zero;
        for (int i = 0; i < digits.Length; i++)
        {
            if (!char.IsAsciiDigit(digits[i])) return ScientificFloat.Zero;
        }

        // Leading zeros would count toward the power ("0123" is 123, not 1.23E+3).
        int first = 0;
        while (first < digits.Length - 1 && digits[first] == '0') first++;
        int length = digits.Length - first;

        float leading = float.Parse(digits.AsSpan(first, Math.Min(ParsedDigits, length)), NumberStyles.None, CultureInfo.InvariantCulture);
        if (leading == 0f) return ScientificFloat.Zero;
        float prefix = (float)(leading / ScientificParts.Pow10(Math.Min(ParsedDigits - 1, length - 1)));
        return new ScientificFloat(prefix, length - 1);
    }

    /// <summary>"1.5e3" or "1.5E+3" (as <see cref="ScientificFloat.ToString"/> writes it, in the current culture).</summary>
    /// <exception cref="FormatException">The text is not a prefix and a power around one "e".</exception>
    public static ScientificFloat ParseScientificFloatString(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] parts = text.ToLowerInvariant().Split('e');
        if (parts.Length != 2)
            throw new FormatException($"\"{text}\" is not a scientific number: expected a prefix and a power separated by one \"e\".");
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.CurrentCulture, out float prefix))
            throw new FormatException($"\"{text}\" is not a scientific number: the prefix \"{parts[0]}\" is not a number.");
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.CurrentCulture, out int power))
            throw new FormatException($"\"{text}\" is not a scientific number: the power \"{parts[1]}\" is not a whole number.");
        if (prefix == 0f && power == 0) return ScientificFloat.Zero;
        return new ScientificFloat(prefix, power);
    }

    /// <summary>value × a uniform factor between 1 − min and 1 + max, from the world's seeded random source.</summary>
    public static ScientificFloat Random(this ScientificFloat value, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value * SharedRandom.Range(1f - min, 1f + max);
    }

    /// <summary>Rounds the prefix to min(digits, |power|) decimals in place and returns the same object.</summary>
    public static ScientificFloat Round(this ScientificFloat value, int digits) =>
        ChangePrefixDecimals(value, digits, static (prefix, decimals) => Math.Round(prefix, decimals, MidpointRounding.AwayFromZero));

    /// <summary>Floors the prefix to min(digits, |power|) decimals in place and returns the same object.</summary>
    public static ScientificFloat FloorToInt(this ScientificFloat value, int digits) =>
        ChangePrefixDecimals(value, digits, static (prefix, decimals) =>
        {
            decimal scale = ScientificFloat.DecimalPow10(decimals);
            return decimal.Floor(prefix * scale) / scale;
        });

    /// <summary>10^power × prefix, without an overflow check (a value beyond the double range is infinite).</summary>
    public static double ToDouble(this ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.ToDoubleUnchecked();
    }

    /// <summary>
    /// Below 10^3 the whole number with grouping ("450"); from there the leading group with up to
    /// decimalPlaces decimals and its postfix ("12.35m" for 1.23456E+7 with 2 places), in the current culture.
    /// </summary>
    public static string Beautify(this ScientificFloat value, int decimalPlaces)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentOutOfRangeException.ThrowIfNegative(decimalPlaces);
        if (!float.IsFinite(value.Prefix)) return value.Prefix.ToString(CultureInfo.CurrentCulture);

        var (prefix, power) = ScientificParts.NormalForm(value.Prefix, value.Power);
        if (power < 3)
        {
            // Adding zero turns a negative zero into zero, so a tiny negative value does not read "-0".
            double whole = Math.Round(value.ToDoubleUnchecked(), MidpointRounding.AwayFromZero) + 0d;
            return whole.ToString("n0", CultureInfo.CurrentCulture);
        }

        decimal leadingGroup = (decimal)prefix * ScientificFloat.DecimalPow10(power % 3);
        decimal shown = Math.Round(leadingGroup, BeautifyRoundingDecimals, MidpointRounding.AwayFromZero);
        string format = "{0:0." + new string('#', decimalPlaces) + "}";
        return string.Format(CultureInfo.CurrentCulture, format, shown) + PresentationPostFix(power);
    }

    /// <summary>
    /// The postfix of a power's group of three: "", "k", "m", "b", "t", then two letters "aa" … "zz". Past
    /// "zz" a third letter starts ("aaa"), so a postfix never runs out of letters.
    /// </summary>
    public static string PresentationPostFix(int power)
    {
        int group = power / 3;
        if (group < NamedPostfixCount) return group <= 0 ? "" : NamedPostfixes[group];

        long index = group - NamedPostfixCount;
        int length = 2;
        long count = Letters * Letters;
        while (index >= count)
        {
            index -= count;
            count *= Letters;
            length++;
        }

        Span<char> letters = stackalloc char[length];
        for (int i = length - 1; i >= 0; i--)
        {
            letters[i] = (char)('a' + index % Letters);
            index /= Letters;
        }
        return new string(letters);
    }

    private static ScientificFloat ChangePrefixDecimals(ScientificFloat value, int digits, Func<decimal, int, decimal> change)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentOutOfRangeException.ThrowIfNegative(digits);
        if (!float.IsFinite(value.Prefix)) return value;

        var (prefix, power) = ScientificParts.NormalForm(value.Prefix, value.Power);
        // A normal float prefix has at most six decimals; more change nothing.
        const int maxDecimals = 7;
        int decimals = (int)Math.Min(Math.Min(digits, Math.Abs((long)power)), maxDecimals);
        // The decimal form of a float keeps its seven digits, so 2.3 stays 2.3 rather than 2.2999999.
        decimal changed = change((decimal)prefix, decimals);
        value.Assign(changed == 0m ? ScientificParts.Zero : ScientificParts.Normalise((double)changed, power));
        return value;
    }
}
