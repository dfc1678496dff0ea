using System.Globalization;

namespace Zovanteer.Engine.Json;

/// <summary>
/// Floating-point numbers as JSON text: shortest round-trip form, invariant culture, and always with a "." or an
/// exponent so that a reader tells them from integers (5.0 stays a double, 5 is a 64-bit integer).
/// </summary>
internal static class JsonNumberText
{
    public static string Format(double value, string where)
    {
        if (!double.IsFinite(value)) throw NotFinite(value.ToString(CultureInfo.InvariantCulture), where);
        return MarkAsFloating(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static string Format(float value, string where)
    {
        if (!float.IsFinite(value)) throw NotFinite(value.ToString(CultureInfo.InvariantCulture), where);
        return MarkAsFloating(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static string Format(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    private static string MarkAsFloating(string text) =>
        text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";

    private static ArgumentException NotFinite(string value, string where) =>
        new($"{value} cannot be written as JSON{(where.Length > 0 ? " (at \"" + where + "\")" : "")}; JSON numbers must be finite.");
}
