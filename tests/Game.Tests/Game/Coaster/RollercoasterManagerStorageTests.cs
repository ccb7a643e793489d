/*
 * Checks how the coaster manager keeps its three upgrade levels in Prefs as small JSON records,
 * one key per upgrade. Tests put raw text under a key before CoasterFixture wakes a manager, or
 * change levels afterwards and read the raw text back through Stored. The engine must exist first,
 * as Prefs and the manager's object belong to it.
 */
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class RollercoasterManagerStorageTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A missing record and one without a level both keep the asset's 2 silently. Broken JSON, a
    /// JSON null and an array keep it too, but must log a warning naming the key.
    /// </summary>
    [Theory]
    [InlineData(null, 2, false)]
    [InlineData("{}", 2, false)]
    [InlineData("{\"level\":5}", 5, false)]
    [InlineData("{\"level\":", 2, true)]
    [InlineData("null", 2, true)]
    [InlineData("[1,2]", 2, true)]
    public void Load_TakesTheStoredLevelWithoutRaising_AndAnUnreadableRecordKeepsTheAssetsLevel(string? stored, int level, bool warned)
    {
        if (stored != null)
        {
            Prefs.SetString("upgrade.passengers", stored);
        }

        // Left asleep so the listener below is attached before SetActive triggers the load;
        // otherwise a raise during loading would go unseen.
        var manager = CoasterFixture.Manager(passengers: 2, wake: false);
        var raised = 0;
        manager.numPassengersUpgrade!.onLevelChanged += () => raised++;
        manager.GameObject.SetActive(true);

        Assert.Equal((level, 0), (manager.numPassengersUpgrade.level, raised));
        Assert.Equal(warned, host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("upgrade.passengers", StringComparison.Ordinal)));
    }

    [Fact]
    public void Load_ReadsEachUpgradeUnderItsOwnKey()
    {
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

        manager.numPassengersUpgrade!.LevelUp(1);
        // Levelling one upgrade writes all three: the untouched track level 3 is stored, and the
        // unreadable income record becomes level 0.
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
        // Assigned directly instead of through LevelUp; the record is read only after the quit,
        // pause or focus event.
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

        host.Step();
        Assert.Equal("{\"level\":4}", Stored().Income);
    }

    [Fact]
    public void AStoredLevel_OutlivesTheProcess()
    {
        var root = host.Root;
        CoasterFixture.Manager().trackLengthUpgrade!.LevelUp(2);
        host.Step();
        // Writes the prefs out so that a second engine on the same root can read them.
        host.Engine.Prefs.Save();

        using var next = new TestEngine(root);
        Assert.Equal(2, CoasterFixture.Manager().trackLengthUpgrade!.level);
        // The second engine took over as the current one; this hands the role back before next is
        // disposed at the end of the method.
        host.Engine.MakeCurrent();
    }

    [Fact]
    public void ADestroyedManager_NoLongerSavesTheSharedUpgrades()
    {
        var manager = CoasterFixture.Manager();
        var upgrade = manager.trackLengthUpgrade!;
        EngineObject.Destroy(manager.GameObject);
        // Destruction completes during the frame, so the manager is gone before the upgrade
        // changes. The absent key also shows that waking and destroying it stored nothing.
        host.Step();

        upgrade.LevelUp(1);

        Assert.False(Prefs.HasKey("upgrade.track"));
    }

    private static (string Track, string Passengers, string Income) Stored() =>
        (Prefs.GetString("upgrade.track"), Prefs.GetString("upgrade.passengers"), Prefs.GetString("upgrade.income"));
}
