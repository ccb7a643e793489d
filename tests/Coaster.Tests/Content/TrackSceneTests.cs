/*
 * Watches the track scene move through its levels by itself and records each change of level,
 * track length and scenery. While the track grows, its end must keep to the same height and line,
 * with the ruler lined up on it. A windowed test runs the program and looks for the rails and
 * distance marks by colour.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public class TrackSceneTests
{
    [Fact]
    public void EachLevel_BuildsItsTrackToTheSamePoint_WithTheRulerBeyondIt_AndItsOwnScenery()
    {
        using var test = new SceneHarness(TrackScene.Name);
        test.StepFrames(2);
        var builder = RollercoasterTrackBuilder.instance!;
        var ruler = Ruler.instance!;
        // Reads only the active marks, in the order of the ruler's children, so hidden ones do not
        // count.
        var marks = ruler.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).Select(g => g.GetComponent<TextMesh>()!.Text);
        Assert.Equal(["0m", "10m", "20m", "30m", "40m", "50m", "60m", "70m"], marks);

        var seen = new List<(string Level, int Points, string Scenery)>();
        var levels = LevelManager.instance!;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            test.Step();
            var end = builder.finalControlPoint.Position;
            // Checked on each of the 1800 frames, not just at the end of a level; x is left free.
            Assert.True(Math.Abs(end.Y - 1) < 1e-3f && Math.Abs(end.Z) < 1e-3f, $"the track ends at {end}");
            Assert.Equal(end.Z, ruler.Transform.Position.Z, 3);
            var entry = (levels.currentLevel.name, builder.masterTrackSpline!.ControlPointCount, Scenery());
            // An entry is added only when it differs from the last, so many equal frames become
            // one and the list reads as a sequence of changes.
            if (seen.Count == 0 || seen[^1] != entry)
            {
                seen.Add(entry);
            }
        }

        // Each level shows four lengths, each 3 control points longer than the one before, as in
        // 8, 11, 14, 17. Only the first 12 entries count, because the scene may go on changing
        // until the frames run out.
        Assert.Equal(
            [("Meadow", 8, "Meadow Scenery(Clone)"), ("Meadow", 11, "Meadow Scenery(Clone)"), ("Meadow", 14, "Meadow Scenery(Clone)"), ("Meadow", 17, "Meadow Scenery(Clone)"),
             ("Canyon", 7, "Canyon Scenery(Clone)"), ("Canyon", 10, "Canyon Scenery(Clone)"), ("Canyon", 13, "Canyon Scenery(Clone)"), ("Canyon", 16, "Canyon Scenery(Clone)"),
             ("Dunes", 8, "Dunes Scenery(Clone)"), ("Dunes", 11, "Dunes Scenery(Clone)"), ("Dunes", 14, "Dunes Scenery(Clone)"), ("Dunes", 17, "Dunes Scenery(Clone)")],
            seen.Take(12));
        Assert.True(builder.generatorSplineInput!.GetComponent<SplineMeshGenerator>()!.RailMesh!.VertexCount > 0);
        Assert.Empty(test.Errors);
    }

    [Collection(WindowCollection.Name)]
    public sealed class InAWindow : IDisposable
    {
        private readonly TemporaryFolder data = new();

        public void Dispose() => data.Dispose();

        [WindowFact]
        public void TheRails_AndTheWhiteRulerMarks_AreInTheWindowsScreenshot()
        {
            var dir = data.Path;
            var shot = Path.Combine(dir, "track.png");

            var (code, output) = WindowScreenshotTests.RunProgram(["--scene", TrackScene.Name, "--frames", "40", "--screenshot", shot, "--data", dir, "--hidden"]);

            Assert.True(code == 0, $"exit code {code}:\n{output}");
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
            // The image is loaded as three bytes a pixel, so pixel 2 has its red, green and blue
            // at 6, 7 and 8.
            var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[i * 3], G: image.Data[(i * 3) + 1], B: image.Data[(i * 3) + 2])).ToArray();
            Assert.True(pixels.Count(p => p.R > 170 && p.G < 90 && p.B < 90) > 150, "the red rails");
            Assert.True(pixels.Count(p => p.R > 235 && p.G > 235 && p.B > 235) > 100, "the white distance marks");
        }
    }

    /// <summary>
    /// Joins the names of all live scenery, so scenery left over from the previous level would give
    /// two names and fail the comparison. Destroyed objects are skipped.
    /// </summary>
    private static string Scenery() =>
        string.Join(",", GameObject.FindGameObjectsWithTag(LevelManager.SceneryTag).Where(g => !g.IsDestroyed).Select(g => g.Name));
}
