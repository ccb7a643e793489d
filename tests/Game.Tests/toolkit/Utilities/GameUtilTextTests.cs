/*
 * Pins down the exact output of GameUtil's text helpers: ordinals, plurals and capitalising. These
 * tests need no engine host, but the ordinal and capitalising ones run inside a CultureScope, so
 * the machine's own culture cannot change the result.
 */
using System.Globalization;

namespace Game.Tests.Toolkit.Utilities;

public sealed class GameUtilTextTests
{
    /// <summary>
    /// Numbers ending in 11, 12 or 13 take "th" whatever their last digit, so 111 gives "111th"
    /// while 101 gives "101st".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void Ordinal_AddsTheEnglishSuffix_ExceptToZeroAndBelow(int num, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, GameUtil.Ordinal(num));
    }

    /// <summary>
    /// Only the number 1 leaves the text alone; 0 counts as plural. The check for a final "s" is
    /// case-sensitive, which is why "BUS" gets a plain "s".
    /// </summary>
    [Theory]
    [InlineData("coin", 1, "coin")]
    [InlineData("coin", 0, "coins")]
    [InlineData("coin", 2, "coins")]
    [InlineData("bus", 2, "bus's")]
    [InlineData("BUS", 2, "BUSs")]
    [InlineData("", 3, "s")]
    public void PluralString_FollowsItsRules(string text, int number, string expected) =>
        Assert.Equal(expected, GameUtil.PluralString(text, number));

    [Theory]
    [InlineData("hELLO", "Hello")]
    [InlineData("wORLD cUP", "World cup")]
    [InlineData("ab", "Ab")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    public void CapitlizeFirstLetter_UppersTheFirstAndLowersTheRest(string text, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, GameUtil.CapitlizeFirstLetter(text));
    }

    [Fact]
    public void CapitlizeFirstLetter_FollowsTheDeviceCulturesCaseRules()
    {
        // Turkish upper-cases "i" to the dotted "İ", where en-US would give a plain "I".
        using var _ = new CultureScope("tr-TR");
        Assert.Equal("İstanbul", GameUtil.CapitlizeFirstLetter("iSTANBUL"));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the old culture before
        /// the new one is set.
        /// </summary>
        private readonly CultureInfo before = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = before;
    }
}
