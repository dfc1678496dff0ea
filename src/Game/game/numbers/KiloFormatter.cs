using System.Globalization;

namespace Zovanteer.Game;

/// <summary>Short coin texts for every screen: 12345 reads 12.3K, 1234 reads 1.234.</summary>
public static class KiloFormatter
{
    /// <summary>Room for the longest text: the grouped digits of long.MinValue.</summary>
    public const int MaxLength = 32;

    private const decimal Thousand = 1_000m;
    private const decimal Million = 1_000_000m;
    private const decimal Billion = 1_000_000_000m;
    private const decimal Trillion = 1_000_000_000_000m;
    private const decimal ShortFormFrom = 10_000m;

    public static string KiloFormat(int num) => ToText(num, useTrillions: false);

    public static string KiloFormat(long num) => ToText(num, useTrillions: true);

    /// <summary>The text of <see cref="KiloFormat(int)"/> written into a buffer, without a new string.</summary>
    /// <returns>The number of characters written.</returns>
    public static int KiloFormat(int num, Span<char> destination) => Format(num, useTrillions: false, destination);

    private static string ToText(decimal num, bool useTrillions)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Format(num, useTrillions, buffer)]);
    }

    // Decimal holds the magnitude of int.MinValue and long.MinValue, which the integer types cannot negate.
    private static int Format(decimal num, bool useTrillions, Span<char> destination)
    {
        int written;
        if (num <= -ShortFormFrom)
        {
            destination[0] = '-';
            written = 1 + FormatShort(-num, useTrillions, destination[1..]);
        }
        else if (num >= ShortFormFrom) written = FormatShort(num, useTrillions, destination);
        else if (!num.TryFormat(destination, out written, "n0", CultureInfo.CurrentCulture))
            throw new ArgumentException("The buffer is too short for the coin text.", nameof(destination));
        // The game shows points whatever the culture: grouping commas and decimal commas alike.
        destination[..written].Replace(',', '.');
        return written;
    }

    private static int FormatShort(decimal num, bool useTrillions, Span<char> destination)
    {
        decimal divisor;
        char letter;
        if (useTrillions && num >= Trillion) (divisor, letter) = (Trillion, 'T');
        else if (num >= Billion) (divisor, letter) = (Billion, 'B');
        else if (num >= Million) (divisor, letter) = (Million, 'M');
        else (divisor, letter) = (Thousand, 'K');

        // Cut to one decimal, never rounded up: 19999 is 19.9K, not 20K.
        decimal shown = decimal.Floor(num / divisor * 10m) / 10m;
        if (!shown.TryFormat(destination, out int written, "0.#", CultureInfo.CurrentCulture) || written >= destination.Length)
            throw new ArgumentException("The buffer is too short for the coin text.", nameof(destination));
        destination[written] = letter;
        return written + 1;
    }
}
