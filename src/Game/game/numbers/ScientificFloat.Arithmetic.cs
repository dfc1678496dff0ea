namespace Zovanteer.Game;

public sealed partial class ScientificFloat
{
    /// <summary>Across more than 30 powers the larger operand is returned itself, as the smaller cannot show.</summary>
    public static ScientificFloat operator +(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ScientificParts.AreFarApart(a._power, b._power)) return Dominant(a, b);
        return FromParts(ScientificParts.Add(a._prefix, a._power, b._prefix, b._power));
    }

    /// <summary>Across more than 30 powers: a itself when it dominates, else a new −b.</summary>
    public static ScientificFloat operator -(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ScientificParts.AreFarApart(a._power, b._power))
            return ReferenceEquals(Dominant(a, b), a) ? a : -b;
        return FromParts(ScientificParts.Add(a._prefix, a._power, -b._prefix, b._power));
    }

    public static ScientificFloat operator -(ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return FromParts((-value._prefix, value._power));
    }

    public static ScientificFloat operator *(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return FromParts(ScientificParts.Multiply(a._prefix, a._power, b._prefix, b._power));
    }

    public static ScientificFloat operator /(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a._prefix == 0f) return Zero;
        if (b._prefix == 0f) throw new DivideByZeroException($"Cannot divide {a} by a scientific zero.");
        return FromParts(ScientificParts.Divide(a._prefix, a._power, b._prefix, b._power));
    }

    /// <summary>a − b × q, where q is a / b cut to its whole part (zero when below 1).</summary>
    public static ScientificFloat operator %(ScientificFloat a, ScientificFloat b)
    {
        ScientificFloat quotient = a / b;
        if (quotient._power < 0) quotient = Zero;
        else quotient.TruncateFraction();
        return a - b * quotient;
    }

    private static ScientificFloat Dominant(ScientificFloat a, ScientificFloat b) =>
        ScientificParts.FirstDominates(a._prefix, a._power, b._prefix, b._power) ? a : b;

    /// <summary>Drops the fraction in place. Seven significant digits are all a float prefix carries.</summary>
    private void TruncateFraction()
    {
        const int significantDigits = 7;
        if (_power >= significantDigits || !float.IsFinite(_prefix)) return;
        // The decimal form of a float keeps its seven digits, so 1.9999999 × 10 counts as the 20 it stands for.
        decimal scale = DecimalPow10(_power);
        decimal whole = decimal.Truncate((decimal)_prefix * scale);
        Assign(ScientificParts.Normalise((double)whole, 0));
    }

    internal static decimal DecimalPow10(int exponent)
    {
        decimal result = 1m;
        for (int i = 0; i < exponent; i++) result *= 10m;
        return result;
    }
}
