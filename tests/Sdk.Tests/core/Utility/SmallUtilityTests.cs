/*
 * Covers a set of small helpers: the MD5 digest, the counting semaphore, execution timing, the
 * font checks and Yield. The tests share nothing but the harness, whose log and stepped clock they
 * read to see what a helper did.
 */
using Engine;
using Maltrove;
using Maltrove.Diagnostics;
using Maltrove.Utility;

namespace Sdk.Tests.core.Utility;

public sealed class SmallUtilityTests : SdkTest
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5_IsTheLowercaseDigestOfTheUtf8Bytes(string input, string digest)
    {
        // The last case pins the encoding: é is the two bytes C3 A9 in UTF-8, and another encoding
        // would give another digest. The text and byte overloads must agree.
        Assert.Equal(digest, CryptographyUtility.MD5(input));
        Assert.Equal(digest, CryptographyUtility.MD5(System.Text.Encoding.UTF8.GetBytes(input)));
    }

    [Fact]
    public void Semaphore_LocksOnTheFirstRaise_UnlocksOnTheLastRelease_AndRefusesAReleaseAtZero()
    {
        // The raising policy is needed for the refused Release to arrive as an exception.
        Exceptions.Initialize(null);
        var semaphore = new Maltrove.Semaphore();
        var events = new List<string>();
        semaphore.Locked += () => events.Add("locked");
        semaphore.Unlocked += () => events.Add("unlocked");

        var error = Assert.Throws<InvalidOperationException>(semaphore.Release);
        Assert.Equal("Semaphore exception: Value is 0 when trying to release", error.Message);
        // The refused release must leave the count at 0, or the raises below would start from a
        // wrong value.
        Assert.Equal(0, semaphore.Value);

        // The count goes 0, 1, 2, 1, 0. Locked fires on the step from 0 to 1 and Unlocked on the
        // step from 1 to 0, so two raises give one event each way.
        semaphore.Raise();
        semaphore.Raise();
        Assert.True(semaphore.IsLocked);
        semaphore.Release();
        semaphore.Release();

        Assert.True(semaphore.IsUnlocked);
        Assert.Equal(["locked", "unlocked"], events);
    }

    [Fact]
    public void Performance_MeasuresOnTheDeviceClock_AndIgnoresMisuse()
    {
        Performance.StartExecution("load");
        Performance.StartExecution("load");
        // Two frames of 0.25 s make the 0.5 s in the log, about 30 frames at 60 per second. The
        // calculation ends just below 30, hence the prefix 29.99.
        host.StepFrames(2, 0.25);
        Performance.EndExecution("load");
        Performance.EndExecution("load");

        var lines = host.Log.Messages(LogLevel.Info).ToList();
        Assert.Equal("The key load already is measured. ignoring", lines[0]);
        Assert.StartsWith("Execution of load ended. Measured time: 0.5. Approx: 29.99", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("60FPS frames", lines[1], StringComparison.Ordinal);
        Assert.Equal("The key load already not being currently measured. ignoring", lines[2]);
        Assert.Empty(Performance.RegisteredExecutions);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('é', true)]
    [InlineData('\t', true)]
    [InlineData('\n', true)]
    [InlineData('\u007f', true)]
    [InlineData('\u00a0', true)]
    [InlineData('\u2019', true)]
    [InlineData('\u05d0', false)]
    [InlineData('\u4e2d', false)]
    public void FontHasCharacter_AsksTheBuiltInFont_ExceptForLayoutCharacters(char c, bool has)
    {
        Assert.Equal(has, FontUtility.FontHasCharacter(FontUtility.DefaultFont, c));
    }

    [Fact]
    public void ValidateText_FallsBackToTheDefaultFont_ForAnUnsupportedCharacter()
    {
        // This font has just a, b and c. The quotation mark U+2019 is not among them, yet that
        // text keeps the font without a warning, while d brings the fallback and the logged line.
        var narrow = Font.Create("abc".Select(c => (int)c));

        var builtIn = FontUtility.DefaultFont;
        Assert.Same(Resources.Load<Font>("Arial.ttf"), builtIn);
        Assert.Same(narrow, FontUtility.ValidateText(narrow, "cab\u2019"));
        Assert.Same(FontUtility.DefaultFont, FontUtility.ValidateText(narrow, "abd"));
        Assert.Equal(["Unsupported character d (100) in text \"abd\""], host.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// A string is itself a sequence of characters, so this also shows that Yield wraps the whole
    /// string as one item.
    /// </summary>
    [Fact]
    public void Yield_IsASequenceOfThatOneItem() => Assert.Equal(["x"], "x".Yield());
}
