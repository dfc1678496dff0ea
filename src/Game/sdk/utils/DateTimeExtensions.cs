namespace Zovanteer.Sdk;

/// <summary>Unix timestamps to UTC date-times.</summary>
public static class DateTimeExtensions
{
    /// <summary>The last second a signed 32-bit count of seconds can hold (2038-01-19 03:14:07 UTC).</summary>
    public static readonly DateTime Max = FromUnixTimestamp(int.MaxValue);

    /// <summary>Seconds since 1970-01-01 UTC; 0 or less gives <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime FromUnixTimestamp(int seconds) =>
        seconds <= 0 ? DateTime.MinValue : DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>Milliseconds since 1970-01-01 UTC; 0 or less, or beyond the calendar, gives <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime FromUnixTimestamp(long milliseconds)
    {
        if (milliseconds <= 0) return DateTime.MinValue;
        // A value past the year 9999 cannot be a real server clock; it reads as no time at all.
        if (milliseconds > (DateTime.MaxValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond) return DateTime.MinValue;
        return DateTime.UnixEpoch.AddMilliseconds(milliseconds);
    }
}
