namespace Engine.Tests.Storage;

/// <summary>The store saves by itself at the moments a process may be killed, and a damaged file never stops a start.</summary>
public sealed class PreferenceStoreDurabilityTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    private string DataFolder => Path.Combine(root.Path, "data");

    public static TheoryData<string> Moments => ["frame end", "pause", "focus loss"];

    [Theory]
    [MemberData(nameof(Moments))]
    public void Changes_AreOnDisk_AfterTheMomentThatSavesThem(string moment)
    {
        using var engine = new TestEngine(root.Path);
        Prefs.SetInt("coins", 12);
        Assert.False(OnDisk().HasKey("coins"));

        switch (moment)
        {
            case "frame end":
                engine.Step();
                break;
            case "pause":
                engine.Engine.SetPaused(true);
                break;
            default:
                engine.Engine.SetFocus(false);
                break;
        }

        Assert.Equal(12, OnDisk().GetInt("coins"));
        Assert.False(engine.Engine.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void StoringTheValueAKeyHolds_LeavesNothingToSave_ButAnotherValueOrKindDoes()
    {
        using var engine = new TestEngine(root.Path);
        Prefs.SetString("name", "a");
        Prefs.SetInt("coins", 3);
        Prefs.Save();

        Prefs.SetString("name", new string('a', 1));
        Prefs.SetInt("coins", 3);
        Assert.False(engine.Engine.Prefs.HasUnsavedChanges);

        Prefs.SetString("coins", "3");
        Prefs.SetInt("name", 1);
        Assert.True(engine.Engine.Prefs.HasUnsavedChanges);
        Prefs.Save();
        Assert.Equal("3", OnDisk().GetString("coins"));
        Assert.Equal(1, OnDisk().GetInt("name"));
    }

    [Fact]
    public void ExplicitSave_WritesAtOnce_InsideAFrame()
    {
        using var engine = new TestEngine(root.Path);
        Prefs.SetString("name", "a");
        Prefs.Save();

        Assert.Equal("a", OnDisk().GetString("name"));
    }

    public static TheoryData<string> Damages => ["cut short", "zeroed head", "garbled page"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedStore_IsMovedAside_LoggedOnce_AndTheEngineStartsEmpty(string damage)
    {
        using (new TestEngine(root.Path))
        {
            for (var i = 0; i < 300; i++)
            {
                Prefs.SetString("key" + i, new string((char)('a' + (i % 26)), 120));
            }
        }

        var file = Path.Combine(DataFolder, PreferenceStore.FileName);
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 4 * 4096);
        File.WriteAllBytes(file, Damage(bytes, damage));

        using var engine = new TestEngine(root.Path);

        var error = Assert.Single(engine.Log.Errors);
        Assert.Contains("damaged", error.Message, StringComparison.Ordinal);
        Assert.False(Prefs.HasKey("key0"));
        var aside = engine.Engine.Prefs.DamagedFilePath!;
        Assert.Equal(Damage(bytes, damage), File.ReadAllBytes(aside));
        Assert.StartsWith(file + ".damaged-", aside, StringComparison.Ordinal);

        Prefs.SetInt("fresh", 1);
        engine.Step();
        Assert.Equal(1, OnDisk().GetInt("fresh"));
    }

    private static byte[] Damage(byte[] bytes, string damage)
    {
        var copy = (byte[])bytes.Clone();
        switch (damage)
        {
            case "cut short":
                return copy[..(copy.Length / 2)];
            case "zeroed head":
                Array.Clear(copy, 0, 100);
                return copy;
            default:
                // The second page: the first page of the table's rows.
                for (var i = 4096; i < 8192; i++)
                {
                    copy[i] = (byte)(i * 31);
                }

                return copy;
        }
    }

    private PreferenceStore OnDisk()
    {
        using var store = new PreferenceStore(DataFolder);
        return store;
    }
}
