namespace Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void SavedPreferences_SurviveASecondEngineOnTheSameFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestEngine(root))
            {
                Prefs.SetString("name", "Zoë \"quoted\" ' ; DROP TABLE prefs");
                Prefs.SetInt("level", 7);
                Prefs.SetInt("negative", -3);
                Prefs.SetString("gone", "x");
                Prefs.Save();
                Prefs.DeleteKey("gone");
                Prefs.SetInt("level", 8);
                Prefs.Save();
            }

            using var second = new TestEngine(root);
            Assert.Equal("Zoë \"quoted\" ' ; DROP TABLE prefs", Prefs.GetString("name"));
            Assert.Equal(8, Prefs.GetInt("level"));
            Assert.Equal(-3, Prefs.GetInt("negative"));
            Assert.False(Prefs.HasKey("gone"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void QuitFlushesUnsavedChanges()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestEngine(root))
            {
                Prefs.SetInt("coins", 12);
            }

            using var second = new TestEngine(root);
            Assert.Equal(12, Prefs.GetInt("coins"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AbsentKeys_AndKindMismatches_GiveTheCallersDefault()
    {
        using var test = new TestEngine();
        Prefs.SetString("text", "5");
        Prefs.SetInt("number", 5);

        Assert.Equal("fallback", Prefs.GetString("missing", "fallback"));
        Assert.Equal(-1, Prefs.GetInt("missing", -1));
        Assert.Equal(-1, Prefs.GetInt("text", -1));
        Assert.Equal("fallback", Prefs.GetString("number", "fallback"));
    }

    [Fact]
    public void DeleteAll_ThenSave_EmptiesTheStore()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestEngine(root))
            {
                Prefs.SetInt("a", 1);
                Prefs.Save();
                Prefs.DeleteAll();
                Prefs.SetInt("b", 2);
                Prefs.Save();
            }

            using var second = new TestEngine(root);
            Assert.False(Prefs.HasKey("a"));
            Assert.Equal(2, Prefs.GetInt("b"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
