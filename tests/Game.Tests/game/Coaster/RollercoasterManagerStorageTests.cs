/*
 * Checks how the three upgrade levels travel between the coaster manager and Prefs. Each level is
 * stored as a small JSON record under its own key; the manager reads the records when it wakes and
 * writes them on level changes, quit, pause and loss of focus. Records must therefore be in Prefs
 * before the manager is activated. Stored reads all three back so that a test can compare them
 * together.
 */
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class RollercoasterManagerStorageTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    // The passenger upgrade reaches level 4 here. A level beyond that range is clamped to it with a warning; a record
    // that cannot be read is reported once, kept under its backup key, and the asset keeps its level.
    public static TheoryData<string?, int, LogLevel?> Records => new()
    {
        { null, 2, null },
        { "{\"level\":3}", 3, null },
        { "{\"level\":\"3\"}", 3, null },
        { "{\"level\":-1}", 0, LogLevel.Warning },
        { "{\"level\":1000}", 4, LogLevel.Warning },
        { "{\"level\":2147483647}", 4, LogLevel.Warning },
        { "{\"level\":1e300}", 4, LogLevel.Warning },
        { "", 2, LogLevel.Error },
        { "{}", 2, LogLevel.Error },
        { "{\"level\":", 2, LogLevel.Error },
        { "null", 2, LogLevel.Error },
        { "[1,2]", 2, LogLevel.Error },
        { "5", 2, LogLevel.Error },
        { "{\"level\":\"abc\"}", 2, LogLevel.Error },
        { "{\"level\":{}}", 2, LogLevel.Error },
        { "{\"level\":null}", 2, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Load_TakesTheStoredLevelWithinRange_WithoutRaising_AndAnUnreadableRecordIsReportedAndKept(string? stored, int level, LogLevel? reported)
    {
        // A null row writes no key at all, so the level of 2 given to the asset below has to
        // survive.
        if (stored != null)
        {
            Prefs.SetString("upgrade.passengers", stored);
        }

        // Kept asleep until the maximum level and the counter are in place, because activation
        // triggers the load. A later subscription would miss an event raised by it.
        var manager = CoasterFixture.Manager(passengers: 2, wake: false);
        manager.numPassengersUpgrade!.setMaxLevel = 4;
        var raised = 0;
        manager.numPassengersUpgrade.onLevelChanged += () => raised++;
        manager.GameObject.SetActive(true);

        Assert.Equal((level, 0), (manager.numPassengersUpgrade.level, raised));
        // Compares the complete list of warnings and errors, so a second report of the same record
        // fails as well.
        Assert.Equal(reported is null ? [] : [reported.Value], host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Level));
        // A backup is expected for an unreadable record that has text. A clamped one, such as
        // level 1000 taken as 4, is warned about but not backed up.
        var kept = reported == LogLevel.Error && stored!.Length > 0 ? stored : null;
        Assert.Equal(kept, Prefs.GetText("upgrade.passengers.backup"));
    }

    [Fact]
    public void Load_ReadsEachUpgradeUnderItsOwnKey()
    {
        // Three different levels, so that two swapped keys would show.
        Prefs.SetString("upgrade.track", "{\"level\":1}");
        Prefs.SetString("upgrade.passengers", "{\"level\":2}");
        Prefs.SetString("upgrade.income", "{\"level\":3}");

        var manager = CoasterFixture.Manager();

        Assert.Equal((1, 2, 3), (manager.trackLengthUpgrade!.level, manager.numPassengersUpgrade!.level, manager.incomeUpgrade!.level));
    }

    [Fact]
    public void EveryLevelChange_IsSavedAtOnce_AndABadRecordIsOverwritten()
    {
        Prefs.SetString("upgrade.income", "not json");
        var manager = CoasterFixture.Manager(track: 3);

        // Raising one upgrade writes all three records: track keeps its 3, passengers goes from 0
        // to 1, and the unreadable income record is replaced by the level 0 its asset kept.
        manager.numPassengersUpgrade!.LevelUp(1);
        Assert.Equal(("{\"level\":3}", "{\"level\":1}", "{\"level\":0}"), Stored());

        manager.trackLengthUpgrade!.ResetLevel();
        Assert.Equal("{\"level\":0}", Stored().Track);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("focus lost")]
    public void TheLevels_AreSavedOnQuitPauseAndFocusLoss(string occasion)
    {
        var manager = CoasterFixture.Manager();
        host.Step();
        manager.incomeUpgrade!.level = 4;

        switch (occasion)
        {
            case "quit":
                host.Engine.RequestQuit();
                break;
            case "pause":
                host.Engine.SetPaused(true);
                break;
            default:
                host.Engine.SetFocus(false);
                break;
        }

        // The step lets the engine act on the request before the record is read.
        host.Step();
        Assert.Equal("{\"level\":4}", Stored().Income);
    }

    [Fact]
    public void AStoredLevel_OutlivesTheProcess()
    {
        // The second engine is opened on the same root, so what it loads can come only from what
        // the first one saved there. Prefs.Save has to run before that.
        var root = host.Root;
        CoasterFixture.Manager().trackLengthUpgrade!.LevelUp(2);
        host.Step();
        host.Engine.Prefs.Save();

        using var next = new TestEngine(root);
        Assert.Equal(2, CoasterFixture.Manager().trackLengthUpgrade!.level);
        // Makes the first engine current again before the second is disposed at the end of this
        // scope.
        host.Engine.MakeCurrent();
    }

    [Fact]
    public void ADestroyedManager_NoLongerSavesTheSharedUpgrades()
    {
        var manager = CoasterFixture.Manager();
        var upgrade = manager.trackLengthUpgrade!;
        // Destruction takes effect during the following step. The upgrade object outlives its
        // manager, so a handler left on it would still write the key when the level goes up.
        EngineObject.Destroy(manager.GameObject);
        host.Step();

        upgrade.LevelUp(1);

        Assert.False(Prefs.HasKey("upgrade.track"));
    }

    private static (string Track, string Passengers, string Income) Stored() =>
        (Prefs.GetString("upgrade.track"), Prefs.GetString("upgrade.passengers"), Prefs.GetString("upgrade.income"));
}
