/*
 * Checks the clips that GameSounds.Create builds by id: each must carry its id as its name, last a
 * plausible time, keep its samples within -1 to 1, reach a peak above 0.2 and begin and end near
 * silence, while an unknown id must throw.
 */
using Coaster.Content;

namespace Coaster.Tests.Content.Game;

public class GameSoundsTests
{
    [Theory]
    [InlineData("click", 0.02f, 0.1f)]
    [InlineData("crash", 0.3f, 1f)]
    [InlineData("scream", 0.5f, 1.5f)]
    [InlineData("splat", 0.05f, 0.3f)]
    [InlineData("cash", 0.1f, 0.5f)]
    public void EverySound_IsAudible_InRange_AndSilentAtItsEnds(string id, float shortest, float longest)
    {
        var clip = GameSounds.Create(id);
        var data = clip.GetData();

        Assert.Equal(id, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(data, s => Assert.InRange(s, -1f, 1f));
        Assert.True(data.Max(MathF.Abs) > 0.2f, $"{id} is too quiet");
        // A clip that starts or stops far from zero is heard as a click.
        Assert.True(MathF.Abs(data[0]) < 0.01f && MathF.Abs(data[^1]) < 0.01f, $"{id} clicks at its ends");
    }

    [Fact]
    public void AnUnknownSound_IsAnError()
    {
        var error = Assert.Throws<ArgumentException>(() => GameSounds.Create("boom"));
        Assert.Contains("\"boom\"", error.Message, StringComparison.Ordinal);
    }
}
