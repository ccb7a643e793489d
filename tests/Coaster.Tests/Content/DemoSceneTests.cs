/*
 * Checks what the demo scene hands to the renderer, and how the program answers good and bad
 * command lines. The scene test reads the last frame's single pass; the others call Main directly
 * and compare its exit code.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheDemoScene_DrawsMeshesALineATrailParticlesText_AndAFieldOf1000InstancedCubes()
    {
        using var test = new SceneHarness(DemoScene.Name);

        test.StepFrames(30);

        var pass = test.Engine.Module<RenderModule>().LastFrame.Passes.Single();
        Assert.Same(Camera.Main, pass.Camera);
        Assert.True(pass.Meshes.Count >= 6, $"{pass.Meshes.Count} meshes");
        Assert.Equal(InstancedCubeField.Columns * InstancedCubeField.Rows, pass.Instanced.Single().Count);
        // Pins the product of the two constants checked above, so changing the field's size fails
        // here.
        Assert.Equal(1000, pass.Instanced.Single().Count);
        Assert.Equal(2, pass.Ribbons.Count);
        Assert.True(pass.Particles.Single().Count > 20);
        // Sorted by ordinal because the order of drawing is not under test; the capital C comes
        // before the small d.
        Assert.Equal(["Coaster", "demo scene"], pass.Texts.Select(t => t.Text.ToString()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheProgram_RunsHeadlessForTheFramesAsked_AndExitsZero()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "20", "--data", data.Path]));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--nonsense")]
    [InlineData("--headless", "--scene", "missing", "--frames", "1")]
    public void TheProgram_RefusesBadCommandLines(params string[] args)
    {
        // A refused command line gives 2, whether an option's value, its name or the scene is
        // wrong.
        Assert.Equal(2, Program.Main([.. args, "--data", data.Path]));
    }
}
