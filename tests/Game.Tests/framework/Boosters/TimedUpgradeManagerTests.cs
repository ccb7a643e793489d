/*
 * Checks how TimedUpgradeManager starts, extends, ticks, saves and restores its boosters. Each
 * test has a fresh TestEngine, and time moves only when the host is stepped, by 0.25 s a frame.
 * BoosterFixture.Manager wakes the manager with its boosters set, and waking loads the record
 * under SaveKey, so stored text must be in Prefs before that call. Record lists only events raised
 * after it is called, so its place in a test decides which events are expected.
 */
using Engine;
using Game.Tests.Ads;
using Tolm.Ads;
using static Game.Tests.Framework.Boosters.BoosterFixture;

namespace Game.Tests.Framework.Boosters;

public sealed class TimedUpgradeManagerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Add_StartsAnInactiveBooster_ThenNotifiesAndSaves()
    {
        var tap = Booster("autoTap");
        var manager = Manager(tap);
        var events = Record(tap);

        Assert.Same(tap, manager.Add("autoTap", 60, false));

        Assert.True(tap.isActive);
        Assert.Equal(60, tap.GetSecondsLeft(), 3);
        // The begin event comes before the change event, and a listener on either finds the
        // booster already started.
        Assert.Equal(["begin", "changed"], events);
        Assert.Contains("\"isActive\":true", Prefs.GetString(TimedUpgradeManager.SaveKey), StringComparison.Ordinal);
        // An id that is not configured gives null instead of an exception.
        Assert.Null(manager.Add("missing", 60, false));
        Assert.Same(tap, TimedUpgradeManager.Get("autoTap"));
        // Ids are matched with their case.
        Assert.Null(TimedUpgradeManager.Get("AUTOTAP"));
    }

    [Fact]
    public void TheTicksSave_KeepsTheStoredRecordInStep_WithChangesMadeOnTheBoosters_OrToTheStoredText()
    {
        var tap = Booster("autoTap");
        var manager = Manager(tap);
        // The first tick, at 1.25 s, writes the record although nothing has been added.
        host.StepUntilGameTime(1.5);
        Assert.Contains("\"isActive\":false", Prefs.GetString(TimedUpgradeManager.SaveKey), StringComparison.Ordinal);

        // These fields are set behind the manager's back, so the tick at 2.5 s has to find the
        // change by itself.
        tap.isPermament = true;
        tap.isActive = true;
        host.StepUntilGameTime(3);
        Assert.Contains("\"isPermament\":true", Prefs.GetString(TimedUpgradeManager.SaveKey), StringComparison.Ordinal);

        // The boosters are unchanged here and only the stored text is gone. A save that skipped
        // writing because its own last text was the same would leave the record missing.
        Prefs.DeleteKey(TimedUpgradeManager.SaveKey);
        manager.Save();
        Assert.Contains("\"isActive\":true", Prefs.GetString(TimedUpgradeManager.SaveKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// The new time is the time left plus the added seconds, cut to the maximum: 500 + 300 becomes
    /// 600. Time already above the maximum is kept, so 650 stays 650, and a maximum of 0 means no
    /// cap. Time that has run out counts as zero, so -40 with 30 added gives 30, not -10.
    /// </summary>
    [Theory]
    [InlineData(500, 300, 600, 600)]
    [InlineData(650, 300, 600, 650)]
    [InlineData(500, 300, 0, 800)]
    [InlineData(100, 60, 600, 160)]
    [InlineData(-40, 30, 600, 30)]
    [InlineData(-40, 900, 600, 600)]
    public void Extending_IsCappedByTheMaximum_AndCountsFromNowOnceRunOut(double left, double seconds, double max, double after)
    {
        var tap = Booster("autoTap", max);
        var manager = Manager(tap);
        // Set after the manager woke, so that loading cannot end the booster with -40 seconds left
        // before it is extended.
        Running(tap, left);
        var events = Record(tap);

        manager.Add("autoTap", seconds, false);

        Assert.Equal(after, tap.GetSecondsLeft(), 3);
        // No "begin" even for a run-out booster: it stays active until a tick ends it, so adding
        // to it is an extension.
        Assert.Equal(["changed"], events);
    }

    [Fact]
    public void APermanentBooster_NeverRunsOut_UntilAddedAgainAsTimed()
    {
        var tap = Booster("autoTap");
        var manager = Manager(tap);
        manager.Add("autoTap", 2, true);

        // The 2 seconds given are long over by now, and several ticks have passed.
        host.StepUntilGameTime(5);
        Assert.True(tap.isActive);
        // Adding as timed takes the permanence away, and zero seconds add no time, so a tick
        // before 7 s ends it.
        manager.Add("autoTap", 0, false);
        host.StepUntilGameTime(7);

        Assert.False(tap.isActive);
    }

    [Fact]
    public void TheTick_RunsOnceASecondOfGameTime_EndingRunOutBoosters()
    {
        var tap = Booster("autoTap");
        var manager = Manager(tap);
        host.StepFrames(2);
        manager.Add("autoTap", 2.4, false);
        var events = Record(tap);

        // Ticks at 1.25, 2.5 and 3.75 s of game time; the booster ends at about 2.65 s.
        host.StepUntilGameTime(3.5);
        Assert.Equal(["changed", "changed"], events);
        host.StepUntilGameTime(4.4);

        // The tick that ends the booster raises "expire" alone, without a "changed" beside it.
        Assert.Equal(["changed", "changed", "expire"], events);
        Assert.False(tap.isActive);
    }

    [Fact]
    public void DuringAnAd_NothingTicks_AndAfterwardsTheAdsTimeIsCredited()
    {
        var source = ScriptedVideoSource.Install();
        var tap = Booster("autoTap");
        var shortOne = Booster("short");
        var manager = Manager(tap, shortOne);
        host.Step();
        manager.Add("autoTap", 100, false);
        manager.Add("short", 10, false);
        // This one frame before the ad is the only time the booster should lose, hence 100 - 0.25
        // below.
        host.Step();
        var events = Record(tap);
        var shortEvents = Record(shortOne);

        AdManager.ShowRewarded(null, null);
        source.Display();
        // 120 frames are 30 seconds, longer than the short booster's 10, yet no event may come
        // while the ad is showing.
        host.StepFrames(120);
        Assert.Empty(events);
        Assert.Empty(shortEvents);
        source.Close(true);

        Assert.Equal(100 - 0.25, tap.GetSecondsLeft(), 3);
        Assert.Equal(["changed"], events);
        // Its end passed during the ad. It is still active only because no tick has run since, and
        // it gets no credit: the next tick raises "expire" with no "changed" before it.
        Assert.True(shortOne.isActive);
        host.StepFrames(8);
        Assert.Equal(["expire"], shortEvents);
    }

    [Fact]
    public void AnAdWhoseEndNeverComes_StopsPausingTheBoostersAfterItsTimeOut()
    {
        var source = ScriptedVideoSource.Install();
        var tap = Booster("autoTap");
        var manager = Manager(tap);
        manager.adPauseTimeout = 20;
        host.StepFrames(2);
        manager.Add("autoTap", 100, false);
        AdManager.ShowRewarded(null, null);
        source.Display();

        // 25 seconds without a close notice, 5 more than the time-out.
        host.StepFrames(100);

        Assert.False(manager.isWatchingAd);
        // Only the 20 seconds up to the time-out are credited; the 5 after it count as usual,
        // which leaves 95.
        Assert.Equal(100 - 25 + 20, tap.GetSecondsLeft(), 3);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("No end notice", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRecord_RoundTripsAcrossManagers_SkippingUnknownIds()
    {
        var first = Manager(Booster("autoTap"), Booster("double"), Booster("gone"));
        first.Add("autoTap", 120, false);
        first.Add("double", 5, true);
        first.Add("gone", 30, false);
        EngineObject.Destroy(first.GameObject);
        // This frame also takes 0.25 s off the boosters while no manager exists, because the
        // record stores the moment of the end and not the seconds left.
        host.Step();

        var tap = Booster("autoTap");
        var doubled = Booster("double");
        var fresh = Booster("new");
        // The order differs from the saved one, "gone" is missing and "new" was never saved, so
        // records have to be matched by id and not by position.
        Manager(fresh, tap, doubled);

        Assert.Equal((true, false), (tap.isActive, tap.isPermament));
        Assert.Equal(120 - 0.25, tap.GetSecondsLeft(), 3);
        Assert.Equal((true, true), (doubled.isActive, doubled.isPermament));
        Assert.False(fresh.isActive);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheRecord_WritesEveryBoosterInOrder_WithItsMembersAndNoEvents()
    {
        var manager = Manager(Booster("a"), Booster("b"));

        manager.Save();

        // The whole text is compared, so renaming, adding or reordering a saved member shows up
        // here. The spelling "isPermament" is part of the stored format, and a booster that never
        // ran has a null end time.
        Assert.Equal(
            "{\"data\":[" +
            "{\"id\":\"a\",\"name\":\"a\",\"longDescription\":null,\"affectDescription\":null,\"icon\":null,\"maxSeconds\":600,\"expireOnAppReload\":false,\"isActive\":false,\"isPermament\":false,\"endTime\":null}," +
            "{\"id\":\"b\",\"name\":\"b\",\"longDescription\":null,\"affectDescription\":null,\"icon\":null,\"maxSeconds\":600,\"expireOnAppReload\":false,\"isActive\":false,\"isPermament\":false,\"endTime\":null}]}",
            Prefs.GetString(TimedUpgradeManager.SaveKey));
    }

    /// <summary>
    /// Text that is no JSON, an array in place of the object, data of the wrong type and a bare
    /// null are each treated as unreadable.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"data\":5}")]
    [InlineData("null")]
    public void AnUnreadableRecord_LeavesTheConfiguredState_AndIsKeptBesideIt(string text)
    {
        Prefs.SetString(TimedUpgradeManager.SaveKey, text);
        var tap = Booster("autoTap");
        tap.isPermament = true;
        tap.isActive = true;

        Manager(tap);

        Assert.Equal((true, true), (tap.isActive, tap.isPermament));
        Assert.Equal(text, Prefs.GetString(TimedUpgradeManager.BackupKey));
        // One error is logged for the whole record.
        Assert.Single(host.Errors);
    }

    [Fact]
    public void AnUnreadableEndTime_CountsAsRunOut_WithALogLine()
    {
        Prefs.SetString(TimedUpgradeManager.SaveKey, "{\"data\":[{\"id\":\"autoTap\",\"isActive\":true,\"isPermament\":false,\"endTime\":\"27.12.2026 19:00\"}]}");
        var tap = Booster("autoTap");
        // Recorded before the manager wakes, because the expiry is raised during loading and not
        // by a later tick.
        var events = Record(tap);

        Manager(tap);

        Assert.False(tap.isActive);
        Assert.Equal(["expire"], events);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.Contains("27.12.2026 19:00", StringComparison.Ordinal));
    }

    [Fact]
    public void ExpireOnReload_BeginsOnceAfterStart_ThenRunsOutAtTheNextTick_UnlessPermanent()
    {
        var first = Manager(Booster("reload", expireOnAppReload: true), Booster("kept", expireOnAppReload: true));
        first.Add("reload", 300, false);
        first.Add("kept", 300, true);
        EngineObject.Destroy(first.GameObject);
        host.Step();

        var reload = Booster("reload", expireOnAppReload: true);
        var kept = Booster("kept", expireOnAppReload: true);
        var events = Record(reload);
        var keptEvents = Record(kept);
        Manager(reload, kept);
        // Eight frames are 2 seconds, enough for one tick. With nearly 300 seconds left, only the
        // reload flag can end the booster.
        host.StepFrames(8);

        Assert.Equal(["begin", "expire"], events);
        Assert.Equal("begin", keptEvents[0]);
        Assert.DoesNotContain("expire", keptEvents);
        Assert.True(kept.isActive);
    }

    [Fact]
    public void ReturningFromTheBackground_EndsReloadBoostersAtTheNextTick()
    {
        var reload = Booster("reload", expireOnAppReload: true);
        var manager = Manager(reload);
        host.StepFrames(2);
        manager.Add("reload", 300, false);
        host.StepFrames(8);
        // Ticks alone leave the booster running, so it is the return of focus below that ends it.
        Assert.True(reload.isActive);

        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);
        // Five frames are 1.25 s, a full tick interval, so a tick is certain to fall among them.
        host.StepFrames(5);

        Assert.False(reload.isActive);
    }

    /// <summary>
    /// Seconds are cut and not rounded, so 59.9 shows 0:59. 3700 s is 1 h 1 min 40 s and shows
    /// 1:40, and negative time shows 0:00.
    /// </summary>
    [Theory]
    [InlineData(75.4, "1:15")]
    [InlineData(59.9, "0:59")]
    [InlineData(3700, "1:40")]
    [InlineData(-5, "0:00")]
    public void TheTimeLeft_ShowsMinutesAndSeconds_WithoutHours(double left, string text)
    {
        var tap = Booster("autoTap");
        Running(tap, left);

        Assert.Equal(text, tap.GetTimeLeftString());
    }
}
