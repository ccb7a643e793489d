/*
 * Checks how LogExcerpt.Of shortens text and UTF-8 bytes, and how it counts what it left out.
 */
using System.Text;

namespace Engine.Tests.Logging;

public sealed class LogExcerptTests
{
    [Theory]
    [InlineData(null, 5, "", "")]
    [InlineData("short", 5, "short", "short")]
    [InlineData("a longer answer", 5, "a lon... (10 more characters)", "a lon... (10 more bytes)")]
    [InlineData("ab\U0001F600cd", 3, "ab... (4 more characters)", "ab... (6 more bytes)")]
    public void TextAndBytes_AreCutToTheLength_WithANoteOfTheRest(string? text, int length, string fromText, string fromBytes)
    {
        // In the emoji row a cut at 3 would split the character, so it falls back to "ab": 4 of 6
        // chars remain, or 6 of 8 bytes.
        Assert.Equal(fromText, LogExcerpt.Of(text, length));
        Assert.Equal(fromBytes, LogExcerpt.Of(text is null ? null : Encoding.UTF8.GetBytes(text), length));
    }

    [Fact]
    public void AHugeBody_BecomesOneShortLine()
    {
        var body = Encoding.UTF8.GetBytes(new string('x', 30_000_000));

        // 30,000,000 less 29,998,000 means a default length of 2000.
        Assert.Equal(new string('x', LogExcerpt.DefaultLength) + "... (29,998,000 more bytes)", LogExcerpt.Of(body));
    }
}
