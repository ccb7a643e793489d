/*
 * Pins the text that CurrencyUtil makes from numbers, as tables of input and expected output.
 * Format and FormatNumber choose a magnitude suffix from the value, scale and round it, then write
 * it with the current culture's decimal separator. GetSuffix gives the suffix alone and
 * GetSuffixMultiplier leads from a suffix back to its factor. Tests that write numbers set the
 * culture first.
 */
using Tolm.Core;

namespace Game.Tests.Framework.Currencies;

public sealed class CurrencyUtilTests
{
    [Theory]
    [InlineData(123456, 2, "$", "$123.46k")]
    [InlineData(1000, 2, "$", "$1k")]
    [InlineData(1.5e6, 2, "", "1.5M")]
    [InlineData(1234567, 1, "$", "$1.2M")]
    [InlineData(0, 2, "$", "$0")]
    [InlineData(999, 2, null, "999")]
    [InlineData(2500, 0, "", "2k")]
    [InlineData(3500, 0, "", "4k")]
    [InlineData(1050, 1, "$", "$1k")]
    [InlineData(1150, 1, "$", "$1.2k")]
    [InlineData(12.5, 0, "$", "$12")]
    [InlineData(13.5, 0, "$", "$14")]
    [InlineData(0.125, 2, "", "0.12")]
    [InlineData(-5000, 2, "$", "$-5000")]
    [InlineData(-2.5, 0, "$", "$-2")]
    [InlineData(999999, 2, "", "1000k")]
    [InlineData(999.999, 2, "$", "$1000")]
    [InlineData(999994, 2, "", "999.99k")]
    [InlineData(1e60, 2, "", "1Nod")]
    [InlineData(1e63, 2, "", "1000Nod")]
    [InlineData(1e15, 0, "", "1Qd")]
    [InlineData(4.2e9, 2, "€", "€4.2B")]
    [InlineData(double.NaN, 2, "", "NaN")]
    public void Format_ShortensByMagnitudeChosenBeforeRounding_TiesToEven(double value, double decimals, string? symbol, string expected)
    {
        // The magnitude is fixed before rounding: 999999 is below a million, so it becomes 999.999
        // thousand, which rounds to 1000k and not 1M. Ties go to the even digit, so 2500 without
        // decimals gives 2k and 3500 gives 4k. Negative values are not shortened, and their sign
        // follows the symbol.
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, CurrencyUtil.Format(value, decimals, symbol));
    }

    [Theory]
    [InlineData("de-DE", 1.5e6, "1,5M")]
    [InlineData("fr-FR", 123456, "123,46k")]
    [InlineData("en-GB", 1234.5, "1.23k")]
    public void Format_WritesTheCurrentCulturesDecimalSeparator_AndNoGroupSeparator(string name, double value, string expected)
    {
        using var culture = new CultureScope(name);

        Assert.Equal(expected, CurrencyUtil.Format(value, 2, ""));
    }

    [Theory]
    [InlineData(1500, "+", " m", "+1.5k")]
    [InlineData(15, "+", " m", "+15 m")]
    [InlineData(15, null, null, "15")]
    [InlineData(2e6, "", " m", "2M")]
    public void FormatNumber_TheMagnitudeSuffixReplacesTheGivenOne(double value, string? prefix, string? suffix, string expected)
    {
        // At 1500 the "k" takes the place of " m"; 15 has no magnitude suffix, so the given one
        // stays.
        using var culture = new CultureScope("en-US");

        Assert.Equal(expected, CurrencyUtil.FormatNumber(value, 2, prefix, suffix));
    }

    /// <summary>
    /// The limit itself counts, so 1000 already gives "k". Negative values give no suffix, and
    /// values past the last magnitude keep "Nod".
    /// </summary>
    [Theory]
    [InlineData(999, "")]
    [InlineData(1000, "k")]
    [InlineData(-1e9, "")]
    [InlineData(2.5e12, "T")]
    [InlineData(1e70, "Nod")]
    public void GetSuffix_NamesTheMagnitude(double value, string expected) => Assert.Equal(expected, CurrencyUtil.GetSuffix(value));

    /// <summary>
    /// The match is case-sensitive, so "b" is unknown and gives the neutral factor 1.
    /// </summary>
    [Theory]
    [InlineData("B", 1e9)]
    [InlineData("k", 1e3)]
    [InlineData("Nod", 1e60)]
    [InlineData("b", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void GetSuffixMultiplier_IsTheFactor_Or1(string? suffix, double expected) =>
        Assert.Equal(expected, CurrencyUtil.GetSuffixMultiplier(suffix));
}
