using System.Globalization;

namespace Zovanteer.Tracker.Dashboard.Rendering;

/// <summary>How numbers read on the pages: thousands grouped, shares as percent, a dash for "no value".</summary>
public static class Format
{
    public const string None = "—";

    public static string Count(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Percent(double? share) => share is { } s ? (s * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %" : None;

    public static string Number(double? value, string format = "0.##") => value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : None;

    /// <summary>Seconds as "42 s", "3 min 5 s" or "2 h 10 min".</summary>
    public static string Duration(double? seconds)
    {
        if (seconds is not { } s) return None;
        var whole = (long)Math.Round(s);
        return whole switch
        {
            < 60 => $"{whole} s",
            < 3600 => $"{whole / 60} min {whole % 60} s",
            _ => $"{whole / 3600} h {whole % 3600 / 60} min",
        };
    }

    /// <summary>Whole seconds as "30 s", "5 min" or "1 h", for axis labels.</summary>
    public static string ShortDuration(long seconds) => seconds switch
    {
        < 60 => $"{seconds} s",
        < 3600 => $"{seconds / 60} min",
        _ => $"{seconds / 3600} h",
    };

    public static string Time(DateTimeOffset? time) => time is { } t ? t.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC" : None;
}
