namespace Zovanteer.Game;

/// <summary>
/// The arithmetic of scientific numbers on bare (prefix, power) pairs, so results can be written into an
/// existing object without allocating. Prefixes are floats; powers are worked out in 64 bits and saturated.
/// </summary>
internal static class ScientificParts
{
    /// <summary>Operands further apart than this many powers of ten cannot change each other's float prefix.</summary>
    public const int NegligibleGap = 30;

    public const float MaxPrefix = 9.99999f;

    /// <summary>Where a prefix overflows the float range it is clamped to this.</summary>
    private const float ClampedPrefix = 9.99f;

    public static (float Prefix, int Power) Zero => (0f, 0);

    public static bool AreFarApart(int powerA, int powerB) => Math.Abs((long)powerA - powerB) > NegligibleGap;

    /// <summary>
    /// Whether a's side hides b's when the two are far apart: the greater power wins, and zero never does,
    /// so adding zero to 1e-40 keeps 1e-40.
    /// </summary>
    public static bool FirstDominates(float prefixA, int powerA, float prefixB, int powerB) =>
        prefixA != 0f && (prefixB == 0f || powerA > powerB);

    public static double Pow10(long exponent) => Math.Pow(10d, exponent);

    public static double ClampPrefix(double prefix)
    {
        if (prefix >= float.MaxValue) return ClampedPrefix;
        if (prefix <= -float.MaxValue) return -ClampedPrefix;
        return prefix;
    }

    public static float ClampPrefix(float prefix) => (float)ClampPrefix((double)prefix);

    /// <summary>
    /// Brings any non-zero finite value × 10^power into normal form (1 ≤ |prefix| &lt; 10). Rounding of the
    /// logarithm or of the float prefix is stepped back, so a result never lands on 10 or below 1.
    /// </summary>
    public static (float Prefix, int Power) Normalise(double value, long power)
    {
        if (value == 0d) return Zero;
        if (double.IsNaN(value)) return Saturate(float.NaN, power);

        double magnitude = Math.Abs(value);
        int exponent = (int)Math.Floor(Math.Log10(magnitude));
        magnitude /= Pow10(exponent);
        if (magnitude >= 10d)
        {
            magnitude /= 10d;
            exponent++;
        }
        else if (magnitude < 1d)
        {
            magnitude *= 10d;
            exponent--;
        }

        float prefix = (float)magnitude;
        if (prefix >= 10f)
        {
            prefix = 1f;
            exponent++;
        }
        return Saturate(value < 0d ? -prefix : prefix, power + exponent);
    }

    /// <summary>
    /// Keeps a power inside the 32-bit range: beyond the top the value saturates at the largest magnitude
    /// (sign kept), below the bottom it is too small to tell from zero.
    /// </summary>
    public static (float Prefix, int Power) Saturate(float prefix, long power)
    {
        if (power > int.MaxValue) return (prefix < 0f ? -MaxPrefix : MaxPrefix, int.MaxValue);
        if (power < int.MinValue) return Zero;
        return (prefix, (int)power);
    }

    /// <summary>The same value in normal form; a prefix written from outside may be anything.</summary>
    public static (float Prefix, int Power) NormalForm(float prefix, int power)
    {
        if (prefix == 0f) return Zero;
        float magnitude = Math.Abs(prefix);
        if (magnitude >= 1f && magnitude < 10f) return (prefix, power);
        return Normalise(ClampPrefix(prefix), power);
    }

    /// <summary>
    /// Both prefixes are brought to the lower power as floats and summed as floats: a float prefix stands for
    /// its seven digits, so 4.9E+1 − 4.9E+0 is 4.41E+1 rather than carrying the float's binary remainder.
    /// </summary>
    public static (float Prefix, int Power) Add(float prefixA, int powerA, float prefixB, int powerB)
    {
        long lower = Math.Min(powerA, powerB);
        float scaledA = ClampPrefix((float)(prefixA * Pow10(powerA - lower)));
        float scaledB = ClampPrefix((float)(prefixB * Pow10(powerB - lower)));
        float sum = scaledA + scaledB;
        if (sum == 0f) return Zero;
        return Normalise(ClampPrefix(sum), lower);
    }

    public static (float Prefix, int Power) Multiply(float prefixA, int powerA, float prefixB, int powerB)
    {
        if (prefixA == 0f || prefixB == 0f) return Zero;
        return Normalise(ClampPrefix((double)prefixA * prefixB), (long)powerA + powerB);
    }

    /// <summary>The caller rules out a zero divisor.</summary>
    public static (float Prefix, int Power) Divide(float prefixA, int powerA, float prefixB, int powerB)
    {
        if (prefixA == 0f) return Zero;
        return Normalise(ClampPrefix((double)prefixA / prefixB), (long)powerA - powerB);
    }

    /// <summary>A finite double as a (prefix, power) pair without going through text.</summary>
    public static (float Prefix, int Power) FromDouble(double value) => Normalise(value, 0);
}
