/*
 * Compares scientific numbers by their stored parts, without converting to double, so powers
 * beyond the double range still order. The relational operators, Max, Min and CompareTo rely on
 * Compare, while equality matches prefix and power exactly; both expect normal form.
 */
namespace Zovanteer.Game;

// Ordering is by value: negatives below zero below positives, then by power and prefix.
public sealed partial class ScientificFloat
{
    public static bool operator ==(ScientificFloat? a, ScientificFloat? b)
    {
        if (a is null || b is null) return a is null && b is null;
        // A zero prefix makes the power irrelevant: (0, 5) equals (0, 0).
        if (a._prefix == 0f && b._prefix == 0f) return true;
        return a._power == b._power && a._prefix == b._prefix;
    }

    public static bool operator !=(ScientificFloat? a, ScientificFloat? b) => !(a == b);

    public static bool operator >(ScientificFloat a, ScientificFloat b) => Compare(a, b) > 0;

    public static bool operator <(ScientificFloat a, ScientificFloat b) => Compare(a, b) < 0;

    public static bool operator >=(ScientificFloat a, ScientificFloat b) => a == b || a > b;

    public static bool operator <=(ScientificFloat a, ScientificFloat b) => a == b || a < b;

    /// <summary>
    /// Returns the operand itself, not a copy; a tie gives b.
    /// </summary>
    public static ScientificFloat Max(ScientificFloat a, ScientificFloat b) => a > b ? a : b;

    public static ScientificFloat Min(ScientificFloat a, ScientificFloat b) => a > b ? b : a;

    public int CompareTo(ScientificFloat? other) => other is null ? 1 : Compare(this, other);

    public bool Equals(ScientificFloat? other) => this == other;

    public override bool Equals(object? obj) => obj is ScientificFloat other && this == other;

    /// <summary>
    /// Equal zeros may differ in power, so they share one hash. Writing Prefix or Power can change
    /// the hash of an object already used as a key.
    /// </summary>
    public override int GetHashCode() => _prefix == 0f ? 0 : HashCode.Combine(_prefix, _power);

    private static int Compare(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int signA = SignOf(a._prefix);
        int signB = SignOf(b._prefix);
        if (signA != signB) return signA.CompareTo(signB);
        if (signA == 0) return 0;

        int byMagnitude = a._power != b._power
            ? a._power.CompareTo(b._power)
            : Math.Abs(a._prefix).CompareTo(Math.Abs(b._prefix));
        // Among negatives the larger magnitude is the lower value: -2E+5 against -3E+2 gives 1,
        // negated to -1.
        return signA > 0 ? byMagnitude : -byMagnitude;
    }

    private static int SignOf(float prefix) => prefix > 0f ? 1 : prefix < 0f ? -1 : 0;
}
