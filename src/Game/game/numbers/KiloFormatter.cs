using System.Globalization;

namespace Zovanteer.Game;

/// <summary>Short coin texts for every screen: 12345 reads 12.3K, 1234 reads 1.234.</summary>
public static class KiloFormatter
{
    private const decimal Thousand = 1_000m;
    private const decimal Million = 1_000_000m;
    private const decimal Billion = 1_000_000_000m;
    private const decimal Trillion = 1_000_000_000_000m;
    private const decimal ShortFormFrom = 10_000m;

    public static string KiloFormat(int num) => Format(num, useTrillions: false);

    public static string KiloFormat(long num) => Format(num, useTrillions: true);

    // Decimal holds the magnitude of int.MinValue and long.MinValue, which the integer types cannot negate.
    private static string Format(decimal num, bool useTrillions)
    {
        string text;
        if (num <= -ShortFormFrom) text = "-" + FormatShort(-num, useTrillions);
        else if (num >= ShortFormFrom) text = FormatShort(num, useTrillions);
        else text = num.ToString("n0", CultureInfo.CurrentCulture);
        // The game shows points whatever the culture: grouping commas and decimal commas alike.
        return text.Replace(',', '.');
    }

    private static string FormatShort(decimal num, bool useTrillions)
    {
        decimal divisor;
        string letter;
        if (useTrillions && num >= Trillion) (divisor, letter) = (Trillion, "T");
        else if (num >= Billion) (divisor, letter) = (Billion, "B");
        else if (num >= Million) (divisor, letter) = (Million, "M");
        else (divisor, letter) = (Thousand, "K");

        // Cut to one decimal, never rounded up: 19999 is 19.9K, not 20K.
        decimal shown = decimal.Floor(num / divisor * 10m) / 10m;
        return string.Format(CultureInfo.CurrentCulture, "{0:0.#}", shown) + letter;
    }
}
