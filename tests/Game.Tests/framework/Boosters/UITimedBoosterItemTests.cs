/*
 * Checks that a UITimedBoosterItem finds its booster by id, shows its panel while the booster is
 * active and follows the booster's events. The manager is created before the item, so the booster
 * can be looked up when the item starts.
 */
using Engine;
using static Game.Tests.Framework.Boosters.BoosterFixture;

namespace Game.Tests.Framework.Boosters;

public sealed class UITimedBoosterItemTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnInactiveBoostersItem_StaysHidden_UntilTheBoosterBegins_ThenCountsDown()
    {
        var manager = Manager(Booster("autoTap"));
        var item = Item("autoTap");
        host.StepFrames(2);
        Assert.False(item.isVisible);

        manager.Add("autoTap", 75.4, false);

        // Asserted without a step: the item reacts within Add, through the booster's events.
        Assert.True(item.isVisible);
        Assert.Equal("1:15", item.time!.Value);
        Assert.Contains("autoTap started", host.Log.Entries.Select(e => e.Message));
        host.StepUntilGameTime(3);
        // The text dates from the tick at 2.5 s, with about 73 s left; worked out afresh at 3 s it
        // would already read 1:12.
        Assert.Equal("1:13", item.time.Value);
    }

    [Fact]
    public void APermanentBoostersItem_ShowsNoTime_AndAnItemForNoBoosterStaysAsItIs()
    {
        var manager = Manager(Booster("double"));
        // Started before the item exists, so the item must read the current state and cannot rely
        // on the begin event.
        manager.Add("double", 10, true);
        var item = Item("double");
        var stray = Item("missing");
        stray.time!.Value = "as built";
        host.StepFrames(2);

        Assert.True(item.isVisible);
        Assert.Equal("", item.time!.Value);
        Assert.Equal("as built", stray.time.Value);
        Assert.Null(stray.upgrade);
    }

    [Fact]
    public void TheItemHides_WhenItsBoosterRunsOut()
    {
        var manager = Manager(Booster("autoTap"));
        var item = Item("autoTap");
        host.StepFrames(2);
        manager.Add("autoTap", 1, false);

        host.StepUntilGameTime(3);

        Assert.False(item.isVisible);
    }

    private static UITimedBoosterItem Item(string id)
    {
        var go = new GameObject("booster " + id);
        // Kept inactive until the id, panel and text are set, since the item needs them once it
        // wakes.
        go.SetActive(false);
        var item = go.AddComponent<UITimedBoosterItem>();
        item.timedUpgradeID = id;
        item.panel = new GameObject("panel");
        item.panel.Transform.SetParent(go.Transform);
        item.time = item.panel.AddComponent<Text>();
        go.SetActive(true);
        return item;
    }
}
