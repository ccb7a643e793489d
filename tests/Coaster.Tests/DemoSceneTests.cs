/*
 * Checks what the demo scene hands to the renderer after half a second of frames, and which exit
 * codes Program.Main returns for a good headless run and for refused arguments. Main is called
 * directly, inside the test process, with the temporary folder as its data folder.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void The_demo_scene_draws_meshes_a_line_a_trail_particles_text_and_a_field_of_1000_instanced_cubes()
    {
        using var test = new SceneHarness(DemoScene.Name);

        test.StepFrames(30);

        var pass = test.Engine.Module<RenderModule>().LastFrame.Passes.Single();
        Assert.Same(Camera.Main, pass.Camera);
        Assert.True(pass.Meshes.Count >= 6, $"{pass.Meshes.Count} meshes");
        Assert.Equal(InstancedCubeField.Columns * InstancedCubeField.Rows, pass.Instanced.Single().Count);
        // Pins the number itself: changing Columns or Rows would still pass the line above but
        // fail here.
        Assert.Equal(1000, pass.Instanced.Single().Count);
        Assert.Equal(2, pass.Ribbons.Count);
        Assert.True(pass.Particles.Single().Count > 20);
        Assert.Equal(["Coaster", "demo scene"], pass.Texts.Select(t => t.Text).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_program_runs_headless_for_the_frames_asked_and_exits_zero()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "20", "--data", data.Path]));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--nonsense")]
    [InlineData("--headless", "--scene", "missing", "--frames", "1")]
    public void The_program_refuses_bad_command_lines(params string[] args)
    {
        // A negative frame count, an unknown option and an unregistered scene name all share exit
        // code 2.
        Assert.Equal(2, Program.Main([.. args, "--data", data.Path]));
    }
}
