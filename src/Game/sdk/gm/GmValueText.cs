using System.Globalization;

namespace Zovanteer.Sdk;

/// <summary>The text form of a value as the JSON reader gives it (what the value would print as).</summary>
internal static class GmValueText
{
    public static string Of(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>A whole number from a JSON integer, or from a text or real that holds one exactly.</summary>
    public static bool TryGetLong(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case double d when d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue:
                result = (long)d;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }
}
