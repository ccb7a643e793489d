/*
 * Tests how preferences get from memory to the SQLite file and what a start does with a file it
 * cannot fully read. The tests change values through the static Prefs of a running engine, then
 * look at the file through a separate store or through plain SQL. For the damage cases, a first
 * engine writes a good file and is disposed, the file is altered from outside, and a second engine
 * starts on it. Damage to the file as a whole moves it aside and starts empty, whereas a single
 * bad row is dropped alone and the rest stays in use.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>The store saves by itself at the moments a process may be killed, and a damaged file never stops a start.</summary>
public sealed class PreferenceStoreDurabilityTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    private string DataFolder => Path.Combine(root.Path, "data");

    /// <summary>
    /// These strings are matched by the switch in the test, where focus loss falls to the default
    /// branch; a new moment needs its own case.
    /// </summary>
    public static TheoryData<string> Moments => ["frame end", "pause", "focus loss"];

    [Theory]
    [MemberData(nameof(Moments))]
    public void Changes_AreOnDisk_AfterTheMomentThatSavesThem(string moment)
    {
        using var engine = new TestEngine(root.Path);
        Prefs.SetInt("coins", 12);
        // Setting a value alone writes nothing, so finding it on disk later proves that the moment
        // saved it.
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

        // A new string instance with the same text, so the store has to compare contents and not
        // references.
        Prefs.SetString("name", new string('a', 1));
        Prefs.SetInt("coins", 3);
        Assert.False(engine.Engine.Prefs.HasUnsavedChanges);

        // The digits stay the same and only the kind changes from integer to string, which must
        // still count as a change.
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
        // No frame is stepped before the read, so only this call can have written the value.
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
            // 300 values of 120 characters take at least 36,000 bytes, well over the 16,384
            // checked below, so cutting the file in half or garbling its second page hits real
            // content.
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
        // Damage gives the same bytes for the same input, so calling it again yields the expected
        // content of the file moved aside.
        Assert.Equal(Damage(bytes, damage), File.ReadAllBytes(aside));
        Assert.StartsWith(file + ".damaged-", aside, StringComparison.Ordinal);

        // The store that replaces the damaged one must take and save new values.
        Prefs.SetInt("fresh", 1);
        engine.Step();
        Assert.Equal(1, OnDisk().GetInt("fresh"));
    }

    /// <summary>
    /// Each row gives the stored kind, the value as an SQL literal and a fragment the logged
    /// message must contain. 4294967296 is 2 to the power 32, past the range of an int; cutting it
    /// to 32 bits would silently give 0.
    /// </summary>
    public static TheoryData<long, string, string> UnreadableRows => new()
    {
        { 1, "'abc'", "abc" },
        { 1, "'99999999999999999999'", "99999999999999999999" },
        { 1, "'4294967296'", "4294967296" },
        { 1, "'1.5'", "1.5" },
        { 1, "''", "says integer" },
        { 0, "X'00FF'", "2 bytes" },
        { 7, "'5'", "unknown kind 7" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void AnUnreadableRow_IsDroppedAlone_LoggedOnce_AndKeptAside(long kind, string valueSql, string reported)
    {
        using (new TestEngine(root.Path))
        {
            Prefs.SetString("name", "Zoë");
            Prefs.SetInt("coins", -12);
            Prefs.SetString("bad", "was fine");
        }

        var file = Path.Combine(DataFolder, PreferenceStore.FileName);
        // Written past the store, after the first engine has been disposed and has saved its rows.
        Sql(file, $"UPDATE prefs SET kind = {kind}, value = {valueSql} WHERE key = 'bad'");

        using (var engine = new TestEngine(root.Path))
        {
            var error = Assert.Single(engine.Log.Errors).Message;
            Assert.Contains("\"bad\"", error, StringComparison.Ordinal);
            Assert.Contains(reported, error, StringComparison.Ordinal);
            // No path means that the file as a whole stayed in place.
            Assert.Null(engine.Engine.Prefs.DamagedFilePath);
            Assert.False(Prefs.HasKey("bad"));
            Assert.Equal("Zoë", Prefs.GetString("name"));
            Assert.Equal(-12, Prefs.GetInt("coins"));
        }

        // Kept as it stood, and gone from the store: the next start reads cleanly.
        Assert.Equal(1L, Sql(file, $"SELECT count(*) FROM {PreferenceStore.SetAsideTable} WHERE key = 'bad' AND kind = {kind} AND value IS {valueSql}"));
        using var next = new TestEngine(root.Path);
        Assert.Empty(next.Log.Errors);
        Assert.Equal(-12, Prefs.GetInt("coins"));
    }

    [Fact]
    public void ATableOfAnotherShape_IsDamageToTheFile_AndMovedAside()
    {
        var file = Path.Combine(DataFolder, PreferenceStore.FileName);
        // No engine has run yet, and SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(DataFolder);
        Sql(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value TEXT)");

        using var engine = new TestEngine(root.Path);

        Assert.Contains("no column \"kind\"", Assert.Single(engine.Log.Errors).Message, StringComparison.Ordinal);
        Assert.NotNull(engine.Engine.Prefs.DamagedFilePath);
        Prefs.SetInt("fresh", 1);
        engine.Step();
    }

    /// <summary>
    /// Runs one command on its own connection and returns the first column of the first row, or
    /// null if there is none. Pooling is off so that disposing really closes the file; a pooled
    /// connection could keep it open while an engine moves or opens it. SQLite integers come back
    /// as long, so counts are compared with 1L.
    /// </summary>
    private static object? Sql(string file, string command)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var sql = db.CreateCommand();
        sql.CommandText = command;
        return sql.ExecuteScalar();
    }

    private static byte[] Damage(byte[] bytes, string damage)
    {
        // Works on a copy so that the caller can derive the same damage from the intact bytes
        // again.
        var copy = (byte[])bytes.Clone();
        switch (damage)
        {
            case "cut short":
                return copy[..(copy.Length / 2)];
            case "zeroed head":
                // The first 100 bytes of an SQLite file are its header.
                Array.Clear(copy, 0, 100);
                return copy;
            default:
                // The second page: the first page of the table's rows.
                for (var i = 4096; i < 8192; i++)
                {
                    // The cast keeps the low byte, giving a fixed pattern that starts 0, 31, 62.
                    copy[i] = (byte)(i * 31);
                }

                return copy;
        }
    }

    /// <summary>
    /// Reads the folder with a second store, so the answer comes from the file and not from the
    /// memory of the engine. The store is already disposed when it is returned; callers only query
    /// the values it loaded when it was opened.
    /// </summary>
    private PreferenceStore OnDisk()
    {
        using var store = new PreferenceStore(DataFolder);
        return store;
    }
}
