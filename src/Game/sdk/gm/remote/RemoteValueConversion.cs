using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>
/// Converts one value of the JSON reader to an element type of a remote list: numbers to any number type
/// when they fit (a real to a whole type only when it has no fraction), texts to numbers by the invariant
/// culture, booleans to and from texts, anything to a text by its text form, and objects or lists only to
/// their own types. Anything else cannot be converted.
/// </summary>
internal static class RemoteValueConversion
{
    public static bool TryConvert<T>(object? value, out T result)
    {
        result = default!;
        if (value is null) return false;
        if (value is T same)
        {
            result = same;
            return true;
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            object? converted = target == typeof(string) ? GmValueText.Of(value)
                : target == typeof(bool) ? ToBool(value)
                : IsNumber(target) ? ToNumber(value, target)
                : null;
            if (converted is null) return false;
            result = (T)converted;
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) ||
                                            t == typeof(short) || t == typeof(byte) || t == typeof(decimal);

    private static object? ToBool(object value) => value switch
    {
        bool b => b,
        string s when bool.TryParse(s.Trim(), out bool b) => b,
        _ => null,
    };

    private static object? ToNumber(object value, Type target)
    {
        double number;
        switch (value)
        {
            case long l:
                if (target == typeof(long)) return l;
                number = l;
                break;
            case double d:
                number = d;
                break;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed):
                number = parsed;
                break;
            default:
                return null;
        }
        bool whole = target != typeof(float) && target != typeof(double) && target != typeof(decimal);
        if (whole && number != Math.Floor(number)) return null;
        return Convert.ChangeType(checked(number), target, CultureInfo.InvariantCulture);
    }
}
