/*
 * Checks the text helpers for case conversion, culture handling, right-to-left detection and the
 * report on text that is not valid UTF-16. Each test runs under en-US, which the constructor sets,
 * since case conversions called without a culture are expected to give English results. Dispose
 * puts the earlier culture back.
 */
using System.Globalization;
using Maltrove;
using Maltrove.Utility;

namespace Sdk.Tests.core.Text;

public sealed class TextUtilityTests : SdkTest
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture as it was
    /// before en-US is set.
    /// </summary>
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public TextUtilityTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    protected override void Dispose(bool disposing)
    {
        // The current culture outlives the test object, so leaving en-US in place could change the
        // results of later tests.
        CultureInfo.CurrentCulture = previous;
        base.Dispose(disposing);
    }

    [Theory]
    [InlineData("  hello WORLD. how ARE you.  ", TextCaseFormat.SentenceCase, "Hello world. How are you.")]
    [InlineData("hello WORLD. how ARE you", TextCaseFormat.SentenceCase, "Hello world. How are you")]
    [InlineData("a. . b", TextCaseFormat.SentenceCase, "A.. B")]
    [InlineData("   ", TextCaseFormat.SentenceCase, "")]
    [InlineData("", TextCaseFormat.SentenceCase, "")]
    [InlineData("hELLO wORLD", TextCaseFormat.TitleCase, "Hello World")]
    [InlineData("MiXed", TextCaseFormat.Raw, "MiXed")]
    [InlineData("MiXed", TextCaseFormat.UpperCase, "MIXED")]
    [InlineData("MiXed", TextCaseFormat.LowerCase, "mixed")]
    public void CaseFormats(string text, TextCaseFormat format, string expected)
    {
        Assert.Equal(expected, TextUtility.ToCase(text, format));
        Assert.Equal(expected, TextUtility.GetNonWrappedVisualStringFromBdiString(text, true, format));
    }

    [Fact]
    public void TheCultureDecides_AndAnUnknownFormatIsRefused()
    {
        // Turkish has a dotted capital I, so the same input shows whether the passed culture wins
        // over en-US.
        var turkish = CultureInfo.GetCultureInfo("tr-TR");

        Assert.Equal("İSTANBUL", TextUtility.ToCase("istanbul", TextCaseFormat.UpperCase, turkish));
        Assert.Equal("One! Two!", TextUtility.ToSentenceCase("one! TWO! ", '!'));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase("x", (TextCaseFormat)7));
        Assert.Contains("Unsupported TextCaseFormat", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("", false)]
    [InlineData("abc\u05d0", true)]
    [InlineData("\u200f", true)]
    [InlineData("\u0660\u0661", false)]
    [InlineData("\ufb1d", true)]
    [InlineData("\ufb1e", false)]
    [InlineData("x\U00010800", true)]
    [InlineData("\U00010B7F", true)]
    [InlineData("\U00010B80", false)]
    public void RightToLeftLetters_AreFoundByCodePoint(string text, bool rightToLeft)
    {
        Assert.Equal(rightToLeft, TextUtility.IsAnyCharacterRightToLeft(text));
    }

    [Fact]
    public void ALoneSurrogate_IsReportedAsAValidationError()
    {
        // With throwing switched off the exception goes to the error log, so the call can return
        // false.
        Exceptions.Initialize(Maltrove.Serialization.Json.Json.GetPropertyTreeFromJson("{\"throwExceptions\":\"false\"}"));

        Assert.False(TextUtility.IsAnyCharacterRightToLeft("a\ud800b"));

        var error = Assert.Single(host.Errors);
        // D800 is a high surrogate with no low one after it; the dump lists the three UTF-16
        // units.
        Assert.Contains("Exception in Right-To-Left text validation.\nOriginal string:\na\ud800b\nHex string dump:\n61 D800 62\nInner exception:\n", error, StringComparison.Ordinal);
    }
}
