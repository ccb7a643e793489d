/*
 * Checks the labels a ruler makes for its marks, and the whole-metre distance it measures along z
 * from its own position.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Track;

public sealed class RulerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheMarks_ReadWholeMetres_AtTheirSpacing_BesideTheHiddenTemplate()
    {
        var ruler = CoasterFixture.Ruler(spacing: 20, marks: 3);

        // Marks count from zero, so three of them at spacing 20 end at 2 × 20 = 40m, not 60m.
        var marks = ruler.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g => g.GetComponent<TextMesh>()!).ToArray();
        Assert.Equal(["0m", "20m", "40m"], marks.Select(m => m.Text));
        Assert.Equal([new(1.5f, 0.25f, 0), new(1.5f, 0.25f, 20), new(1.5f, 0.25f, 40)], marks.Select(m => m.Transform.LocalPosition));
        Assert.False(ruler.distanceMark!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(12.5f, 12f)]
    [InlineData(13.5f, 14f)]
    [InlineData(13.49f, 13f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    public void MeasureDistance_CountsFromTheRulersZ_HalvesToEven(float beyond, float metres)
    {
        var ruler = CoasterFixture.Ruler();
        // The ruler's x and y differ from the measured point's, so a result that used them would
        // miss the expected metres. A point 12.5 beyond gives 12 and one 13.5 beyond gives 14.
        ruler.Transform.Position = new Vector3(5, 1, -30);

        Assert.Equal(metres, ruler.MeasureDistance(new Vector3(-4, 9, -30 + beyond)));
    }
}
