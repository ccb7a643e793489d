/*
 * Checks resource spawners from production to hand-over: the order in which slots fill and empty,
 * collectible marks, upgrades and their saved levels, and the search for the nearest spawner. It
 * also covers the helpers that hold a pickup on a parent and release it, or stack it. The shared
 * fixture supplies wood spawners with five slots, and each test changes what it needs in the setUp
 * callback, before the object is activated. Most tests step the engine once so the spawner has
 * started, then call Produce or ProduceAll themselves instead of waiting.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.Entities;
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;
using Tolm.Core;
using static Game.Tests.World.Spawning.ResourceSpawnerFixture;

namespace Game.Tests.World.Spawning;

public sealed class ResourceSpawnerTests : IDisposable
{
    private readonly TestEngine host = new();

    public ResourceSpawnerTests() => ResourceSpawnerFixture.World();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Slots fill from the last to the first, so the order is 4 down to 0. In harvest mode the
    /// pickups are not collectible yet, so touching one leaves all five in place; otherwise the
    /// touch takes one and 4 remain.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Production_FillsTheLastFreeSlot_WithOneUnitOnThePoint_CollectibleUnlessHarvesting(bool harvestMode)
    {
        var slots = new List<int>();
        var spawner = Spawner(position: new Vector3(3, 0, 1), setUp: s => s.harvestMode = harvestMode);
        // The slot is looked up inside the event, so the pickup must already be in activeItemSlots
        // when onProduce is raised; otherwise IndexOf would give -1.
        spawner.onProduce += p => slots.Add(SlotOf(spawner, p));
        host.StepUntilGameTime(8);

        Assert.Equal([4, 3, 2, 1, 0], slots);
        var pickup = (PickupResource)spawner.activeItemSlots[2]!;
        Assert.Equal((1d, "wood", !harvestMode), (pickup.amount, pickup.resource.type, pickup.isCollectible));
        Assert.Equal(new Vector3(3, 0, 1), pickup.Transform.Position);

        var player = PickupFixture.Player(resources: true);
        PickupFixture.Touch(pickup, player);
        Assert.Equal(harvestMode ? 5 : 4, spawner.numItems);
    }

    [Fact]
    public void AHarvestedSlot_IsFilledAgain_AndTheLastCollection_ClearsTheCollectibleMark()
    {
        var spawner = Spawner(setUp: s => s.harvestMode = true);
        host.Step();
        spawner.ProduceAll();
        // Harvest mode makes pickups uncollectible, so this call sets the mark that the rest of
        // the test follows.
        spawner.MakeResourcesCollectible(false);
        Assert.True(spawner.hasMadeResourcesCollectible);
        var player = PickupFixture.Player(resources: true);

        spawner.SendResourcesToCharacter(player, 4);
        Assert.Equal(4d, player.resourceInventory!.GetAmount(ResourceFixture.Wood));
        Assert.Equal((1, true), (spawner.numItems, spawner.hasMadeResourcesCollectible));
        // Three are asked for but one is left, so the player gets just that one, 5 in all.
        // Emptying the last slot is what clears the mark; with one pickup still there it stayed
        // set.
        spawner.SendResourcesToCharacter(player, 3);

        Assert.Equal((0, false), (spawner.numItems, spawner.hasMadeResourcesCollectible));
        // Time passing must not add to the player's wood: it stays at the 5 units of the first
        // fill.
        host.StepFrames(12);
        Assert.Equal(5d, player.resourceInventory!.GetAmount(ResourceFixture.Wood));
    }

    /// <summary>
    /// Sending starts at slot 0, the opposite end from production. The pickup is moved to the given
    /// source point and is marked as collected by the time the call returns.
    /// </summary>
    [Fact]
    public void SendResources_MovesEachPickupToTheSource_FirstOccupiedSlotFirst()
    {
        var spawner = Spawner();
        host.Step();
        spawner.ProduceAll();
        var first = spawner.activeItemSlots[0]!;
        var player = PickupFixture.Player(resources: true);

        spawner.SendResourcesToCharacter(player, 1, new Vector3(0, 2, 0));

        Assert.Null(spawner.activeItemSlots[0]);
        Assert.Equal(new Vector3(0, 2, 0), first.Transform.Position);
        Assert.True(first.isCollected);
    }

    /// <summary>
    /// The slot effect is a percentage, rounded up: 3 slots plus 10% is 3.3, so 4. The speed effect
    /// divides the time: 50 gives 1 / 1.5 = 2/3, and 100 gives 1/2. The base time stays 5 even with
    /// 3 slots, so it does not depend on the slot count.
    /// </summary>
    [Theory]
    [InlineData(5, 40f, 0f, 7, 1f)]
    [InlineData(5, 0f, 50f, 5, 2f / 3f)]
    [InlineData(3, 10f, 100f, 4, 0.5f)]
    public void Upgrades_AddSlotsRoundedUp_AndSpeedProduction(int slots, float slotEffect, float speedEffect, int finalSlots, float multiplier)
    {
        var spawner = Spawner(setUp: s =>
        {
            s.maxProduction = slots;
            s.maxProductionUpgrade = Upgrade("slots", slotEffect);
            s.speedUpgrade = Upgrade("speed", speedEffect);
        });

        Assert.Equal((finalSlots, multiplier), (spawner.finalMaxProduction, spawner.speedMultiplier));
        Assert.Equal(5f * multiplier, spawner.finalTimeToMaxProduction, 1e-5f);
    }

    /// <summary>
    /// With no upgrades assigned the sums fall back to 0 added and a factor of 1, and the record
    /// leaves the upgrade members out instead of writing level 0.
    /// </summary>
    [Fact]
    public void WithoutUpgrades_NothingIsAdded_AndTheRecordHasNoUpgradeMembers()
    {
        var spawner = Spawner();

        Assert.Equal((0, 1f, 5), (spawner.maxProductionAdd, spawner.speedMultiplier, spawner.finalMaxProduction));
        Assert.Equal("{}", spawner.SerializeJSON().ToString());
    }

    [Fact]
    public void BuyingALevel_SavesTheSpawner_AndASecondEngineFindsTheLevels()
    {
        using var folder = new TemporaryFolder();
        // The engine is closed before the next one opens the folder. Each engine needs its own
        // call to World, and the upgrades are created anew in both, so the levels have to come
        // from the saved record.
        using (var first = new TestEngine(folder.Path))
        {
            ResourceSpawnerFixture.World();
            var spawner = Spawner("grove", setUp: s =>
            {
                s.maxProductionUpgrade = Upgrade("slots", 0, 20, 40);
                s.speedUpgrade = Upgrade("speed", 0, 50);
            });
            // There is no explicit save: raising a level must itself write the record, which is
            // read back under the spawner's type, "grove".
            spawner.maxProductionUpgrade!.LevelUp(2);
            spawner.speedUpgrade!.LevelUp(1);
            Assert.Equal("{\"maxProductionUpgrade\":{\"level\":2},\"speedUpgrade\":{\"level\":1}}", EntityFixture.Record("grove"));
        }

        using var second = new TestEngine(folder.Path);
        ResourceSpawnerFixture.World();
        var reloaded = Spawner("grove", setUp: s =>
        {
            s.maxProductionUpgrade = Upgrade("slots", 0, 20, 40);
            s.speedUpgrade = Upgrade("speed", 0, 50);
        });
        // Uses the same upgrade id as "grove" but another spawner type. It must start at level 0,
        // since levels are saved per spawner and not per upgrade.
        var bare = Spawner("grove2", setUp: s => s.speedUpgrade = Upgrade("speed", 0, 50));

        // Level 2 picks the third preset, 40, so the five slots become 7.
        Assert.Equal((2, 1, 7), (reloaded.maxProductionUpgrade!.level, reloaded.speedUpgrade!.level, reloaded.finalMaxProduction));
        Assert.Equal(0, bare.speedUpgrade!.level);
    }

    /// <summary>
    /// The distances are 1 for stone, 2 for empty and 5 for both left and right. Among wood
    /// spawners the empty one is nearest until empty ones are skipped; then left beats right
    /// because it was made first.
    /// </summary>
    [Fact]
    public void FindNearest_TakesTheResourceGiven_SkipsEmptyOnesWhenAsked_AndTheFirstWinsATie()
    {
        var stone = Spawner("stone", new Vector3(1, 0, 0), s => s.resource = ResourceFixture.Stone);
        // FROM_ANIMATION keeps this spawner from filling itself, so it stays empty through the
        // step.
        var empty = Spawner("empty", new Vector3(2, 0, 0), s => s.timing = TimedSpawnerOptions.TimingType.FROM_ANIMATION);
        var left = Spawner("left", new Vector3(-5, 0, 0));
        var right = Spawner("right", new Vector3(5, 0, 0));
        host.Step();
        left.ProduceAll();
        right.ProduceAll();

        Assert.Same(empty, BaseResourceSpawner.FindNearest(Vector3.Zero, ResourceFixture.Wood, false));
        Assert.Same(left, BaseResourceSpawner.FindNearest(Vector3.Zero, ResourceFixture.Wood, true));
        Assert.Same(stone, BaseResourceSpawner.FindNearest(Vector3.Zero, ResourceFixture.Stone, false));
        Assert.Null(BaseResourceSpawner.FindNearest(Vector3.Zero, ResourceFixture.Stone, true));
        // An inactive spawner drops out of the search, so the other half of the tie is found.
        left.GameObject.SetActive(false);
        Assert.Same(right, BaseResourceSpawner.FindNearest(Vector3.Zero, ResourceFixture.Wood, true));
    }

    /// <summary>
    /// Produce returns null and no slot is taken. One error naming the resource is expected in
    /// total, although the step and the direct call both come before the check.
    /// </summary>
    [Fact]
    public void AResourceWithoutWorldModels_LogsOneErrorPerStep_AndMakesNothing()
    {
        var bare = ResourceFixture.Resource("dust", backpack: false);
        ResourceFixture.Database(bare);
        var spawner = Spawner(setUp: s => s.resource = new ResourceReference("dust"));
        host.Step();

        Assert.Null(spawner.Produce());
        Assert.Equal(0, spawner.numItems);
        Assert.Single(host.Errors, e => e.Contains("dust", StringComparison.Ordinal));
    }

    /// <summary>
    /// The release is due after 2 seconds: nothing has come loose after seven frames, and by the
    /// ninth the pickup has. With DO_NOT_DEPARENT it stays on the hand and never becomes
    /// collectible in that time.
    /// </summary>
    [Theory]
    [InlineData(ResourceSpawnerParenter.DeparentTiming.DO_NOT_DEPARENT, false)]
    [InlineData(ResourceSpawnerParenter.DeparentTiming.DEPARENT_AT_FIXED_TIME, true)]
    public void AParenter_HoldsEachPickupOnItsPoint_AndReleasesItByItsTiming(ResourceSpawnerParenter.DeparentTiming timing, bool released)
    {
        var hand = new GameObject("Hand").Transform;
        hand.Position = new Vector3(0, 1, 0);
        var releases = new List<Pickup>();
        ResourceSpawnerParenter? parenter = null;
        var spawner = Spawner(setUp: s =>
        {
            parenter = s.GameObject.AddComponent<ResourceSpawnerParenter>();
            parenter.point = hand;
            parenter.deparentTiming = timing;
            parenter.deparentTime = 2;
            parenter.deparentFinishedEvent.AddListener(e => releases.Add(e.pickup));
        });
        host.Step();
        var pickup = spawner.Produce()!;

        Assert.Same(hand, pickup.Transform.Parent);
        Assert.Same(pickup.Transform, parenter!.collectibleTransform);
        // This spawner is not in harvest mode, so its pickups would normally be collectible at
        // once; being held by the parenter is what prevents it.
        Assert.False(pickup.isCollectible);
        host.StepFrames(7);
        Assert.Empty(releases);
        host.StepFrames(2);

        Assert.Equal(released ? [pickup] : [], releases);
        Assert.Equal(released, pickup.isCollectible);
        Assert.Equal(!released, pickup.Transform.Parent == hand);
        // The hand is at height 1, yet the pickup is at the origin in both cases, even while still
        // its child. Parenting therefore keeps the world position.
        Assert.Equal(Vector3.Zero, pickup.Transform.Position);
    }

    [Fact]
    public void AParenter_OnAnimationFinish_ReleasesEachPickupOnce_AtTheFirstFinishAfterItWasMade()
    {
        var animationObject = new GameObject("Machine");
        // The object is inactive while the component is added and is switched on afterwards, as
        // the spawner fixture also does.
        animationObject.SetActive(false);
        var animation = animationObject.AddComponent<GenericAnimation>();
        animationObject.SetActive(true);
        var releases = new List<Pickup>();
        var spawner = Spawner(setUp: s =>
        {
            var parenter = s.GameObject.AddComponent<ResourceSpawnerParenter>();
            parenter.point = animationObject.Transform;
            parenter.deparentTiming = ResourceSpawnerParenter.DeparentTiming.DEPARENT_AT_ANIMATION_FINISHED;
            parenter.deparentAnimation = animation;
            parenter.deparentFinishedEvent.AddListener(e => releases.Add(e.pickup));
        });
        host.Step();
        var first = spawner.Produce()!;
        var second = spawner.Produce()!;

        // One finish releases every pickup waiting at that moment, in the order they were made.
        // The third is made afterwards and has to wait for the next finish; the one after that
        // finds nothing left and must not release anything twice.
        animation.OnAnimationFinished();
        var third = spawner.Produce()!;
        Assert.Equal([first, second], releases);
        animation.OnAnimationFinished();
        animation.OnAnimationFinished();

        Assert.Equal([first, second, third], releases);
    }

    /// <summary>
    /// The third pickup is raised by the two already held, not counting itself: 2 × 0.5 = 1. Stack
    /// also takes over the step that harvest mode leaves open, making the pickup collectible.
    /// </summary>
    [Fact]
    public void TheStacker_RaisesEachPickupByTheHeldCount_AndMakesItCollectible()
    {
        var stacker = new GameObject("Stacker").AddComponent<ResourceSpawnerDeparentStacker>();
        stacker.stackDirection = new Vector3(0, 0.5f, 0);
        var spawner = Spawner(setUp: s => s.harvestMode = true);
        host.Step();
        spawner.Produce();
        spawner.Produce();
        var third = spawner.Produce()!;

        stacker.Stack((spawner, third));

        Assert.Equal(new Vector3(0, 1, 0), third.Transform.Position);
        Assert.True(third.isCollectible);
    }
}
