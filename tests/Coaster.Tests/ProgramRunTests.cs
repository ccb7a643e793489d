/*
 * Starts the program as a process and judges it from outside, by exit code, output and saved
 * picture. The picture tests go through Screenshot, which runs 40 hidden frames, decodes the PNG
 * to raw RGB bytes and removes its folder; Differing then counts unequal bytes. Each run gets a
 * new folder under scratch, so data saved by one run cannot change the next.
 */
using Coaster.Content;
using Engine;
using StbImageSharp;

namespace Coaster.Tests;

/// <summary>The program as a user runs it, in its own process: the same picture from the same command, clear ends.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramRunTests : IDisposable
{
    private readonly TemporaryFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [WindowTheory]
    [InlineData(GameScene.Name)]
    [InlineData(DemoScene.Name)]
    [InlineData(CameraScene.Name)]
    [InlineData(EffectsScene.Name)]
    [InlineData(UIDemoScene.Name)]
    [InlineData(ScreensScene.Name)]
    public void TheSameCommand_GivesTheSameScreenshotPixelForPixel(string scene)
    {
        var first = Screenshot(scene, []);
        var second = Screenshot(scene, []);

        Assert.Equal(first.Length, second.Length);
        Assert.True(first.AsSpan().SequenceEqual(second), $"{Differing(first, second)} bytes differ");
    }

    [WindowFact]
    public void AnotherSeed_GivesOtherParticles()
    {
        // The first run uses the default seed, so this holds only while that default gives another
        // picture than seed 2.
        Assert.NotEqual(0, Differing(Screenshot(DemoScene.Name, []), Screenshot(DemoScene.Name, ["--seed", "2"])));
    }

    [WindowFact]
    public void AWindowRun_PrintsOnlyTheEnginesOwnLines()
    {
        var root = TempDir();

        var (code, output) = WindowScreenshotTests.RunProgram(["--frames", "2", "--hidden", "--scene", ScreensScene.Name, "--data", root]);

        Assert.Equal(0, code);
        // ALSA is the Linux sound library, whose messages can reach the process's output directly
        // from native code.
        Assert.DoesNotContain("ALSA", output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", output, StringComparison.Ordinal);
        Assert.Contains("Ran 2 frames of \"screens\" in the window", output, StringComparison.Ordinal);
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("file", null)]
    [InlineData(null, "file/shot.png")]
    public void APathThatCannotBeWritten_EndsTheRunWithOneLine_AndExitCode4(string? data, string? screenshot)
    {
        var root = TempDir();
        Directory.CreateDirectory(root);
        // This ordinary file blocks both cases: the first passes it as the data folder itself, the
        // second asks for a screenshot at file/shot.png, beneath it, while its data folder stays
        // usable.
        File.WriteAllText(Path.Combine(root, "file"), "");
        string[] args = ["--headless", "--data", Path.Combine(root, data ?? "data")];
        if (screenshot is not null)
        {
            args = ["--frames", "1", "--hidden", "--data", Path.Combine(root, "data"), "--screenshot", Path.Combine(root, screenshot)];
        }

        var (code, output) = WindowScreenshotTests.RunProgram(args);

        Assert.Equal(4, code);
        // One line means that the error comes without a stack trace or a run summary.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"\"{Path.Combine(root, "file")}\" is a file", output, StringComparison.Ordinal);
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void AHeadlessRun_EndsWithASummaryLine()
    {
        var root = TempDir();

        var (code, output) = WindowScreenshotTests.RunProgram(["--headless", "--frames", "30", "--scene", ScreensScene.Name, "--data", root]);

        Assert.Equal(0, code);
        // 30 frames of 1/60 s make the 0.50 s.
        Assert.Contains("Ran 30 frames of \"screens\" headless: 0.50 s of game time, 0 exceptions; exit code 0.", output, StringComparison.Ordinal);
        Directory.Delete(root, recursive: true);
    }

    private byte[] Screenshot(string scene, string[] extra)
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, scene + ".png");
        var (code, output) = WindowScreenshotTests.RunProgram(["--scene", scene, "--frames", "40", "--screenshot", shot, "--data", dir, "--hidden", .. extra]);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var pixels = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue).Data;
        // Skipped when an assertion or the decoding throws; the folder then stays until scratch is
        // disposed.
        Directory.Delete(dir, recursive: true);
        return pixels;
    }

    /// <summary>
    /// Zip stops at the shorter array, so surplus bytes in the longer one are not counted. A test
    /// for equality has to compare the lengths too.
    /// </summary>
    private static int Differing(byte[] a, byte[] b) => a.Zip(b).Count(p => p.First != p.Second);

    /// <summary>
    /// Only builds a unique path and creates nothing, so a test that writes there before the
    /// program runs must create the folder first.
    /// </summary>
    private string TempDir() => Path.Combine(scratch.Path, Guid.NewGuid().ToString("N"));
}
