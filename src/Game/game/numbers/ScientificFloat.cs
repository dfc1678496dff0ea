using System.Globalization;

namespace Zovanteer.Game;

/// <summary>
/// A number stored as a float prefix and a 32-bit power of ten, for values far beyond the float range.
/// Normal form: zero is (0, 0); otherwise 1 ≤ |prefix| &lt; 10. Instances are shared: operations return new
/// objects, except where noted.
/// </summary>
public sealed partial class ScientificFloat : IEquatable<ScientificFloat>, IComparable<ScientificFloat>
{
    private const string PrefixBelowOneMessage = "Prefix of a scientific expression should be higher than 1!";

    private float _prefix;
    private int _power;

    /// <summary>Zero.</summary>
    public ScientificFloat()
    {
    }

    /// <summary>
    /// prefix × 10^power in normal form. Prefixes of magnitude 10 or more are scaled down; a non-zero prefix
    /// that does not reach 1 after scaling is refused.
    /// </summary>
    public ScientificFloat(float prefix, int power)
    {
        if (!float.IsFinite(prefix))
            throw new ArgumentException($"Prefix of a scientific expression must be a finite number, not {prefix}.", nameof(prefix));
        if (prefix == 0f) return;

        double magnitude = Math.Abs(prefix);
        long normalPower = power;
        if (magnitude >= 10d || magnitude < 1d)
        {
            int exponent = (int)(float)Math.Log10(magnitude);
            magnitude /= ScientificParts.Pow10(exponent);
            normalPower += exponent;
            // The float logarithm of a value just below a power of ten can round up to it (99.99999 reads as 2).
            if ((float)magnitude < 1f && Math.Abs(prefix) >= 1f)
            {
                magnitude *= 10d;
                normalPower--;
            }
        }

        float normalPrefix = (float)magnitude;
        if (normalPrefix < 1f) throw new ArgumentException(PrefixBelowOneMessage, nameof(prefix));
        if (normalPrefix >= 10f)
        {
            normalPrefix = 1f;
            normalPower++;
        }
        (_prefix, _power) = ScientificParts.Saturate(prefix < 0f ? -normalPrefix : normalPrefix, normalPower);
    }

    private ScientificFloat((float Prefix, int Power) parts)
    {
        (_prefix, _power) = parts;
    }

    /// <summary>Raised when the prefix or the power takes a different value.</summary>
    public event Action? PropertyChanged;

    public static ScientificFloat Zero => new();

    public static ScientificFloat MaxValue => new((ScientificParts.MaxPrefix, int.MaxValue));

    public static ScientificFloat MinValue => new((ScientificParts.MaxPrefix, int.MinValue));

    /// <summary>Written as given: no normalisation.</summary>
    public float Prefix
    {
        get => _prefix;
        set
        {
            if (_prefix.Equals(value)) return;
            _prefix = value;
            PropertyChanged?.Invoke();
        }
    }

    /// <summary>Written as given: no normalisation.</summary>
    public int Power
    {
        get => _power;
        set
        {
            if (_power == value) return;
            _power = value;
            PropertyChanged?.Invoke();
        }
    }

    internal static ScientificFloat FromParts((float Prefix, int Power) parts) => new(parts);

    /// <summary>Writes both parts at once, raising one change notice.</summary>
    internal void Assign((float Prefix, int Power) parts)
    {
        if (_prefix.Equals(parts.Prefix) && _power == parts.Power) return;
        (_prefix, _power) = parts;
        PropertyChanged?.Invoke();
    }

    /// <summary>The prefix in the current culture, then "E+" or "E" and the power: 1.5E+3, 2E-3.</summary>
    public override string ToString() =>
        _prefix.ToString(CultureInfo.CurrentCulture) + (_power >= 0 ? "E+" : "E") + _power.ToString(CultureInfo.CurrentCulture);
}
