/*
 * Starts the built program as a child process and judges it by exit code, output and screenshot.
 * The demo test loads the same scene in this process as well, and uses that camera to find which
 * pixel each shape should cover. RunProgram does the launching with the start info from
 * ProgramStart, Pixel translates screen points into image bytes, and ScenePixels offers the
 * run-and-read path to other tests in the assembly.
 */
using System.Diagnostics;
using System.Numerics;
using Coaster.Content;
using Engine;
using StbImageSharp;

namespace Coaster.Tests;

/// <summary>Runs the real program in a window (hidden, under Xvfb in CI), in its own process, and reads its screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one writes into its own folder.
    /// </summary>
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [WindowFact]
    public void TheDemoScene_AppearsInTheWindowsScreenshotWhereTheCameraProjectsIt()
    {
        var dir = data.Path;
        var shot = Path.Combine(dir, "demo.png");

        var (code, output) = RunProgram(["--scene", DemoScene.Name, "--frames", "40", "--screenshot", shot, "--data", dir, "--hidden"]);

        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Where the engine's own camera maths puts each shape, the window must have drawn it.
        using var demo = new SceneHarness(DemoScene.Name);
        // This camera belongs to the scene in the harness above, which must stay open while the
        // points are projected.
        var camera = Camera.Main!;
        // 40 up for 50 forward is a direction about 39 degrees above the view axis, which should
        // meet nothing but sky.
        var sky = Pixel(image, camera.WorldToScreenPoint(camera.Transform.Position + (camera.Transform.Forward * 50) + (camera.Transform.Up * 40)));
        var cube = Pixel(image, camera.WorldToScreenPoint(new Vector3(-3, 0.5f, 0)));
        var sphere = Pixel(image, camera.WorldToScreenPoint(new Vector3(-1, 0.6f, 0)));
        // Low on the capsule's right: the fountain's sparks fly in front of its upper half.
        var capsule = Pixel(image, camera.WorldToScreenPoint(new Vector3(1.3f, 0.35f, 0)));
        var cylinder = Pixel(image, camera.WorldToScreenPoint(new Vector3(3, 0.75f, 0)));
        var grass = Pixel(image, camera.WorldToScreenPoint(new Vector3(-4, 0, -7)));

        // The colour checks compare channels with margins, so lighting may shift the brightness as
        // long as the hue stays recognisable.
        Assert.True(sky.B > 200 && sky.G > 160 && sky.R < 170, $"sky {sky}");
        Assert.True(cube.R > cube.G + 60 && cube.R > cube.B + 60, $"cube {cube}");
        Assert.True(sphere.R > 120 && sphere.G > 100 && sphere.B < sphere.G - 50, $"sphere {sphere}");
        Assert.True(capsule.B > capsule.R + 40 && capsule.B > capsule.G, $"capsule {capsule}");
        Assert.True(cylinder.R > cylinder.G + 30 && cylinder.B > cylinder.G + 30, $"cylinder {cylinder}");
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"grass {grass}");

        // The image was decoded as RGB, so pixel i occupies the three bytes from i * 3.
        var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => (R: image.Data[i * 3], G: image.Data[(i * 3) + 1], B: image.Data[(i * 3) + 2])).ToArray();
        Assert.True(pixels.Count(p => p.R > 200 && p.G is > 100 and < 190 && p.B < 110) > 3000, "the orange cube field");
        // Rows run from the top, so the first width * 320 pixels are the upper third of a 960-row
        // image. White elsewhere does not count.
        Assert.True(pixels.Take(image.Width * 320).Count(p => p.R > 235 && p.G > 235 && p.B > 235) > 300, "the white title text");
    }

    /// <summary>
    /// The null row runs with no display variable at all, the other with DISPLAY naming a display
    /// that is expected not to exist. Both must end in the same exit code and message.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void WithoutADisplay_TheWindowIsRefusedWithAMessage_NotACrash(string? display)
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (code, output) = RunProgram(["--frames", "1", "--data", data.Path], withoutDisplay: true, display: display);

        Assert.Equal(3, code);
        Assert.Contains("no display", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fractions are cut off and points outside the image are clamped to its edge, so a shape
    /// projected off screen reads an edge pixel instead of throwing. In a 540 x 960 image, screen
    /// point (270.6, 0) becomes column 270 of row 959, at byte (959 * 540 + 270) * 3 = 1554390.
    /// </summary>
    private static (byte R, byte G, byte B) Pixel(ImageResult image, Vector3 screen)
    {
        // Screen points count from the bottom; the file's rows from the top.
        var x = Math.Clamp((int)screen.X, 0, image.Width - 1);
        var y = Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1);
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Runs a scene for some frames in a hidden window and returns its last frame's pixels, top row first.</summary>
    internal static (byte R, byte G, byte B)[] ScenePixels(string scene, int frames, string dir)
    {
        // The file is named after the scene, so two runs of one scene in the same folder write to
        // the same path.
        var shot = Path.Combine(dir, scene + ".png");
        var (code, output) = RunProgram(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", dir, "--hidden"]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        return Enumerable.Range(0, image.Width * image.Height).Select(i => (image.Data[i * 3], image.Data[(i * 3) + 1], image.Data[(i * 3) + 2])).ToArray();
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error. A run that passes the
    /// time limit gives code -1 and a message instead, so callers see it as an ordinary failed run.
    /// The display argument matters only when withoutDisplay is set.
    /// </summary>
    internal static (int Code, string Output) RunProgram(string[] args, bool withoutDisplay = false, string? display = null)
    {
        var start = ProgramStart(args);
        if (withoutDisplay)
        {
            // These edits change only the environment handed to the child; the test process keeps
            // its own display for other tests.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null)
            {
                start.Environment["DISPLAY"] = display;
            }
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the program did not finish in 3 minutes");
        }

        // Result waits until both streams are closed, so output written just before the exit is
        // included.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The built program with these arguments, its output and errors read by the caller.</summary>
    internal static ProcessStartInfo ProgramStart(string[] args)
    {
        // Uses the host that is running the tests if it is named in the environment, otherwise the
        // dotnet on the path. Redirected streams and a changed environment both require
        // UseShellExecute to be false.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        // The program is expected beside the test assembly, in the test's own output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Coaster.dll"));
        foreach (var arg in args)
        {
            // Adding arguments one at a time leaves the quoting to the runtime, so paths with
            // spaces arrive whole.
            start.ArgumentList.Add(arg);
        }

        return start;
    }
}
