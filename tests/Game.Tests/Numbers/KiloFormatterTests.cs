/*
 * Pins how KiloFormat shortens int and long amounts: grouped digits below 10,000 either side of
 * zero, then a unit letter with at most one decimal. The main cases run under every culture in
 * CommaAndPointCultures and must give the same text, while the last test shows that grouping can
 * still follow the culture.
 */
namespace Zovanteer.Game.Tests.Numbers;

public class KiloFormatterTests
{
    /// <summary>
    /// Decimals are cut, not rounded: 19999 is 19.999 thousand and reads 19.9K. A decimal of zero
    /// is dropped, so 1050000 reads 1M. int.MinValue is a case of its own because its positive
    /// counterpart does not fit an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(9999, "9.999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(19999, "19.9K")]
    [InlineData(100000, "100K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1050000, "1M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(1999999999, "1.9B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-1234, "-1.234")]
    [InlineData(-9999, "-9.999")]
    [InlineData(-10000, "-10K")]
    [InlineData(-12345, "-12.3K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Int_amounts_read_the_same_in_comma_and_point_cultures(int amount, string expected)
    {
        foreach (string culture in CultureScope.CommaAndPointCultures)
        {
            using var scope = new CultureScope(culture);
            Assert.Equal(expected, KiloFormatter.KiloFormat(amount));
        }
    }

    /// <summary>
    /// T is the last unit, so long.MaxValue shows 9223372 whole trillions, ungrouped.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9.999")]
    [InlineData(12345L, "12.3K")]
    [InlineData(1999999999L, "1.9B")]
    [InlineData(999999999999L, "999.9B")]
    [InlineData(1000000000000L, "1T")]
    [InlineData(1250000000000L, "1.2T")]
    [InlineData(long.MaxValue, "9223372T")]
    [InlineData(-1000000000000L, "-1T")]
    [InlineData(long.MinValue, "-9223372T")]
    public void Long_amounts_add_trillions(long amount, string expected)
    {
        foreach (string culture in CultureScope.CommaAndPointCultures)
        {
            using var scope = new CultureScope(culture);
            Assert.Equal(expected, KiloFormatter.KiloFormat(amount));
        }
    }

    [Fact]
    public void Small_amounts_group_as_the_culture_does()
    {
        using var scope = new CultureScope("fr-FR");
        // Read from the culture because the French separator is a special space that differs
        // between culture data sets.
        string separator = System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator;
        Assert.Equal("9" + separator + "999", KiloFormatter.KiloFormat(9999));
        Assert.Equal("12.3K", KiloFormatter.KiloFormat(12345));
    }
}
