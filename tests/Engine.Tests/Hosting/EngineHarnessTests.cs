namespace Engine.Tests.Hosting;

public sealed class EngineHarnessTests
{
    [Fact]
    public void A_harness_deletes_the_root_it_made_and_keeps_one_it_was_given()
    {
        using var given = new TemporaryFolder();
        string made;
        using (var own = new EngineHarness())
        using (new EngineHarness(root: given.Path))
        {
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
    public void A_temporary_folder_goes_with_all_it_holds_and_one_never_written_is_no_error()
    {
        var unused = new TemporaryFolder();
        var used = new TemporaryFolder();
        Directory.CreateDirectory(Path.Combine(used.Path, "inner"));
        File.WriteAllText(Path.Combine(used.Path, "inner", "file.txt"), "x");

        unused.Dispose();
        used.Dispose();

        Assert.False(Directory.Exists(used.Path));
    }
}
