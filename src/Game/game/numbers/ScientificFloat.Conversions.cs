using System.Globalization;

namespace Zovanteer.Game;

public sealed partial class ScientificFloat
{
    private const float FloatZeroLimit = 1e-45f;
    private const double DoubleZeroLimit = 5e-324;

    public static implicit operator ScientificFloat(float value)
    {
        RequireFinite(value);
        if (Math.Abs(value) <= FloatZeroLimit) return Zero;
        return FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));
    }

    public static implicit operator ScientificFloat(double value)
    {
        RequireFinite(value);
        if (Math.Abs(value) <= DoubleZeroLimit) return Zero;
        return FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));
    }

    public static implicit operator ScientificFloat(decimal value)
    {
        if (value == 0m) return Zero;
        return FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));
    }

    public static implicit operator ScientificFloat(int value) => (decimal)value;

    public static implicit operator ScientificFloat(long value) => (decimal)value;

    /// <summary>10^power × prefix; a value beyond the double range is reported and reads 0.</summary>
    public static explicit operator double(ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        double result = value.ToDoubleUnchecked();
        if (double.IsInfinity(result) && float.IsFinite(value._prefix))
        {
            NumberLog.Error(value + " cannot be converted to double. Overflow");
            return 0d;
        }
        return result;
    }

    /// <summary>10^power × prefix rounded to the nearest integer; a value beyond the 64-bit range is reported and reads 0.</summary>
    public static explicit operator long(ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        double result = value.ToDoubleUnchecked();
        // 2^63 is the first double above the range; long.MinValue (−2^63) itself fits.
        if (!(result >= long.MinValue && result < 9.2233720368547758e18))
        {
            NumberLog.Error(value + " cannot be converted to ulong. Overflow");
            return 0L;
        }
        return (long)Math.Round(result);
    }

    internal double ToDoubleUnchecked() => _prefix == 0f ? 0d : ScientificParts.Pow10(_power) * _prefix;

    // Exponent notation rounds to seven significant digits, which is what a float prefix holds. The text is
    // internal, so it is written and read in the invariant culture whatever the device's culture.
    private static ScientificFloat FromExponentText(string text)
    {
        int split = text.IndexOf('E', StringComparison.Ordinal);
        float prefix = float.Parse(text.AsSpan(0, split), NumberStyles.Float, CultureInfo.InvariantCulture);
        int power = int.Parse(text.AsSpan(split + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new ScientificFloat(prefix, power);
    }

    private static void RequireFinite(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentException($"Cannot make a scientific number of {value}: it is not a finite number.", nameof(value));
    }
}
