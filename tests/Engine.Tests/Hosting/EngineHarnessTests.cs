/*
 * Checks who deletes a folder: a harness removes a root it made but leaves one it was given, and a
 * temporary folder goes with its contents.
 */
namespace Engine.Tests.Hosting;

public sealed class EngineHarnessTests
{
    [Fact]
    public void AHarness_DeletesTheRootItMade_AndKeepsOneItWasGiven()
    {
        using var given = new TemporaryFolder();
        string made;
        using (var own = new EngineHarness())
        using (new EngineHarness(root: given.Path))
        {
            // Kept in a local so the path can still be checked once the harness is disposed.
            made = own.Root;

            // The harness made last is current, so the given folder gets a file of its own.
            Prefs.SetInt("runs", 1);
            Prefs.Save();
            Assert.True(Directory.Exists(made));
        }

        Assert.False(Directory.Exists(made));
        Assert.True(Directory.Exists(given.Path));
    }

    [Fact]
    public void ATemporaryFolder_GoesWithAllItHolds_AndOneNeverWrittenIsNoError()
    {
        var unused = new TemporaryFolder();
        var used = new TemporaryFolder();
        Directory.CreateDirectory(Path.Combine(used.Path, "inner"));
        File.WriteAllText(Path.Combine(used.Path, "inner", "file.txt"), "x");

        // Nothing was written here, so Dispose has to cope with having nothing to delete.
        unused.Dispose();
        used.Dispose();

        Assert.False(Directory.Exists(used.Path));
    }
}
