/*
 * Checks preferences across engine runs, and the defaults returned for absent keys or values of
 * another kind. Prefs is static, so the tests with two runs put the first engine in a using block:
 * its disposal ends that run before a second engine opens the same folder. Only what reached the
 * disk can then be read.
 */
namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    // The folder the two engines of a test open in turn.
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void SavedPreferences_SurviveASecondEngineOnTheSameFolder()
    {
        using (var first = new TestEngine(root.Path))
        {
            // Quotes and an SQL fragment show that values are stored as data and never become part
            // of a command.
            Prefs.SetString("name", "Zoë \"quoted\" ' ; DROP TABLE prefs");
            Prefs.SetInt("level", 7);
            Prefs.SetInt("negative", -3);
            Prefs.SetString("gone", "x");
            Prefs.Save();
            // The key was saved above, so the second save must remove a stored row, not just
            // forget a pending one.
            Prefs.DeleteKey("gone");
            Prefs.SetInt("level", 8);
            Prefs.Save();
        }

        using var second = new TestEngine(root.Path);
        Assert.Equal("Zoë \"quoted\" ' ; DROP TABLE prefs", Prefs.GetString("name"));
        Assert.Equal(8, Prefs.GetInt("level"));
        Assert.Equal(-3, Prefs.GetInt("negative"));
        Assert.False(Prefs.HasKey("gone"));
    }

    [Fact]
    public void QuitFlushesUnsavedChanges()
    {
        // Nothing saves and no frame runs here, so disposing the engine must write the value.
        using (new TestEngine(root.Path))
        {
            Prefs.SetInt("coins", 12);
        }

        using var second = new TestEngine(root.Path);
        Assert.Equal(12, Prefs.GetInt("coins"));
    }

    [Fact]
    public void AbsentKeys_AndKindMismatches_GiveTheCallersDefault()
    {
        using var test = new TestEngine();
        Prefs.SetString("text", "5");
        Prefs.SetInt("number", 5);

        Assert.Equal("fallback", Prefs.GetString("missing", "fallback"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));
        // The stored text 5 would parse as a number, yet GetInt does not convert it; GetText below
        // does give the text of both kinds.
        Assert.Equal(-1, Prefs.GetInt("text", -1));
        Assert.Equal("fallback", Prefs.GetString("number", "fallback"));
        Assert.Equal(("5", "5", null), (Prefs.GetText("text"), Prefs.GetText("number"), Prefs.GetText("missing")));
    }

    [Fact]
    public void DeleteAll_ThenSave_EmptiesTheStore()
    {
        using (new TestEngine(root.Path))
        {
            Prefs.SetInt("a", 1);
            Prefs.Save();
            Prefs.DeleteAll();
            // Set after the deletion but before the save, so one save must clear the old row and
            // still keep this one.
            Prefs.SetInt("b", 2);
            Prefs.Save();
        }

        using var second = new TestEngine(root.Path);
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(2, Prefs.GetInt("b"));
    }
}
