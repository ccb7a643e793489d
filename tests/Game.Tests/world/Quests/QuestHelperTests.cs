/*
 * Tests the two quest helpers: one counts touched scene items, the other counts resources the
 * player gains. Helper builds a quest called "hunt" with three items in a row and returns both, so
 * a test can assign the quest, collect items and compare progress, visibility and saved data. Most
 * tests call OnCollect directly, and one moves a player with a collider onto an item to prove that
 * physics reaches the same path. Restart behaviour is checked by opening two engines in turn on
 * one folder.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;
using Tolm.Components;

namespace Game.Tests.World.Quests;

public sealed class QuestHelperTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ItemsSpawnedOnAssign_AreHiddenUntilAssigned_AndEachTouchCountsHidesAndSaves()
    {
        var (quest, helper) = Helper(QuestHelperCollectItems.SpawnType.ITEMS_SPAWN_ON_ASSIGN);
        host.Step();
        var collectable = 0;
        // Listeners must be attached before SetActive, because assignment is what announces the
        // items; three items give a count of 3.
        helper.items.ForEach(i => i.GetComponent<QuestCollectItem>()!.onCollectable.AddListener(() => collectable++));
        Assert.All(helper.items, i => Assert.False(i.ActiveSelf));

        quest.SetActive();
        Assert.All(helper.items, i => Assert.True(i.ActiveSelf));
        Assert.Equal(3, collectable);
        helper.items[0].GetComponent<QuestCollectItem>()!.OnCollect();
        helper.items[2].GetComponent<QuestCollectItem>()!.OnCollect();
        // Touching the same item again adds nothing, so progress stays at 2 after three calls.
        helper.items[2].GetComponent<QuestCollectItem>()!.OnCollect();

        Assert.Equal(2d, quest.progress);
        Assert.Equal([false, true, false], helper.items.Select(i => i.ActiveSelf));
        // The helper saves one entry per item in list order, under its own key beside the quest's
        // record, so reordering the items would attach saved flags to the wrong ones.
        Assert.Equal("[{\"collected\":true},{\"collected\":false},{\"collected\":true}]", Prefs.GetString("hunt.items"));
    }

    [Fact]
    public void ThePlayerWalkingIntoAnItem_CollectsIt()
    {
        var (quest, helper) = Helper(QuestHelperCollectItems.SpawnType.ITEMS_ALWAYS_PRESENT);
        var player = PickupFixture.Player();
        player.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        player.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // The items stand at x = 0, 3 and 6, so a start at x = -10 keeps the player clear of them
        // until the quest is assigned.
        player.Transform.Position = new Vector3(-10, 0, 0);
        host.Step();
        quest.SetActive();

        player.Transform.Position = helper.items[1].Transform.Position;
        host.StepFrames(2);

        Assert.Equal((1d, false), (quest.progress, helper.items[1].ActiveSelf));
    }

    [Fact]
    public void ItemsAlwaysPresent_AreSeenBeforeAssignment_ButCountOnlyOnceAssigned()
    {
        var (quest, helper) = Helper(QuestHelperCollectItems.SpawnType.ITEMS_ALWAYS_PRESENT);
        host.Step();
        var item = helper.items[0].GetComponent<QuestCollectItem>()!;
        Assert.All(helper.items, i => Assert.True(i.ActiveSelf));

        // A touch before assignment leaves the item visible and uncollected, so the same item can
        // still count later.
        item.OnCollect();
        Assert.Equal((0d, true, false), (quest.progress, helper.items[0].ActiveSelf, item.collected));
        quest.SetActive();
        item.OnCollect();

        Assert.Equal((1d, false), (quest.progress, helper.items[0].ActiveSelf));
    }

    [Theory]
    [InlineData(QuestHelperCollectItems.SpawnType.ITEMS_SPAWN_ON_ASSIGN)]
    [InlineData(QuestHelperCollectItems.SpawnType.ITEMS_ALWAYS_PRESENT)]
    public void AfterARestart_CollectedItemsStayHidden_AndTheRestAreShown(QuestHelperCollectItems.SpawnType spawnType)
    {
        using var folder = new TemporaryFolder();
        // The first engine is disposed at the end of this block, before the second opens the same
        // folder, so state can pass between them only through what was saved.
        using (var first = new TestEngine(folder.Path))
        {
            var (quest, helper) = Helper(spawnType);
            first.Step();
            quest.SetActive();
            helper.items[0].GetComponent<QuestCollectItem>()!.OnCollect();
            helper.items[1].GetComponent<QuestCollectItem>()!.OnCollect();
        }

        using var second = new TestEngine(folder.Path);
        var (again, reloaded) = Helper(spawnType);
        second.Step();

        // The quest returns active with progress 2 although SetActive is not called on the second
        // engine.
        Assert.Equal((true, 2d), (again.active, again.progress));
        Assert.Equal([false, false, true], reloaded.items.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void AMismatchedTarget_IsLogged()
    {
        // Helper always makes three items, so a target of 5 could not be reached by collecting
        // them all; the error is logged during set-up, without a step.
        Helper(QuestHelperCollectItems.SpawnType.ITEMS_ALWAYS_PRESENT, target: 5);

        Assert.Single(host.Errors, e => e == "Quest hunt has mismatched target progress!");
    }

    [Fact]
    public void GainedResources_CountInWholeUnits_OfTheWatchedResourceOnly()
    {
        ResourceFixture.Database();
        var player = PickupFixture.Player(resources: true);
        var quest = QuestTests.Quest("wood", 10, q => q.GameObject.AddComponent<QuestHelperCollectResources>().resource = ResourceFixture.Wood);
        host.Step();
        quest.SetActive();

        // The 2.7 wood counts as 2, and the 4 stone is ignored because the helper watches wood.
        player.resourceInventory!.AddAmount(ResourceFixture.Wood, 2.7);
        player.resourceInventory.AddAmount(ResourceFixture.Stone, 4);

        Assert.Equal(2d, quest.progress);
    }

    private static (ManualProgressQuest, QuestHelperCollectItems) Helper(QuestHelperCollectItems.SpawnType spawnType, int target = 3)
    {
        // Filled inside the set-up callback, which Quest runs before it returns; that is why the
        // null-forgiving return is valid.
        QuestHelperCollectItems? helper = null;
        var quest = QuestTests.Quest("hunt", target, q =>
        {
            helper = q.GameObject.AddComponent<QuestHelperCollectItems>();
            helper.spawnType = spawnType;
            for (var i = 0; i < 3; i++)
            {
                var item = new GameObject("bone " + i);
                item.Transform.Position = new Vector3(i * 3, 0, 0);
                helper.items.Add(item);
            }
        });
        return (quest, helper!);
    }
}
