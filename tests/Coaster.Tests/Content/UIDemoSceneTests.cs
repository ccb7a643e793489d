/*
 * Checks the UI demo scene in two ways: a separate run of the program whose saved screenshot is
 * judged by colour, and an in-process run through SceneHarness that reads the recorded overlay
 * calls and the walker's position. The tests share no scene state. The temporary folder matters
 * only to the screenshot run, which uses it both as data folder and as the place for the picture.
 */
using System.Numerics;
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

[Collection(WindowCollection.Name)]
public sealed class UIDemoSceneTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void TheUIScenesScreen_IsInTheWindowsScreenshotOverThe3DScene()
    {
        var dir = data.Path;
        var shot = Path.Combine(dir, "ui.png");

        var (code, output) = WindowScreenshotTests.RunProgram(["--scene", UIDemoScene.Name, "--frames", "90", "--screenshot", shot, "--data", dir, "--hidden"]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlue);
        // The decoder gives three bytes per pixel, row after row from the top, so pixel 2 is bytes
        // 6, 7 and 8.
        var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[i * 3], G: image.Data[(i * 3) + 1], B: image.Data[(i * 3) + 2])).ToArray();
        Assert.True(pixels.Count(p => p.R > 200 && p.G is > 110 and < 170 && p.B < 80) > 5000, "the orange button and slider fill");
        Assert.True(pixels.Take(image.Width * 500).Count(p => p.B > p.R + 20 && p.R < 60 && p.G < 60) > 50000, "the dark panel over the upper half");
    }

    [Fact]
    public void TheUIScene_ShowsItsScreen_AndWalksItsAgentAroundTheWall()
    {
        using var test = new SceneHarness(UIDemoScene.Name);

        var walker = GameObject.Find("Walker")!.Transform;
        var widest = 0f;
        for (var i = 0; i < 90; i++)
        {
            test.Step();
            widest = MathF.Max(widest, MathF.Abs(walker.Position.X));
        }

        var calls = test.Engine.Module<RenderModule>().Recording!.OverlayCalls;
        Assert.Contains(calls, c => c.StartsWith("text UI DEMO", StringComparison.Ordinal));
        Assert.Contains(calls, c => c.StartsWith("text HIDE", StringComparison.Ordinal));
        Assert.Equal(Vector3.One, GameObject.Find("Panel")!.Transform.LocalScale);

        // Ends at Z = 4 or after 240 more frames, so a stuck walker fails the assertion below
        // instead of hanging the test.
        for (var i = 0; i < 240 && walker.Position.Z < 4; i++)
        {
            test.Step();
            widest = MathF.Max(widest, MathF.Abs(walker.Position.X));
        }

        Assert.True(walker.Position.Z > 4, $"the walker stopped at {walker.Position}");
        Assert.True(widest > 3, "the walker went round the 6 m wall");
    }
}
