/*
 * Checks the zone through which a player takes resources from a spawner: when it opens and closes,
 * and how each give mode and timing empties the slots. Zoned builds a spawner and its zone on one
 * object, with production held back so that the tests decide when slots fill. FillAndEnter then
 * fills them, waits for the zone to open and lets the player touch it. From there the tests step
 * the engine and read numItems, the collectible marks and the interaction point.
 */
using Game.Tests.World.Pickups;
using Game.Tests.World.Resources;
using Tolm.Components;
using Tolm.Core;
using static Game.Tests.World.Spawning.ResourceSpawnerFixture;

namespace Game.Tests.World.Spawning;

public sealed class ResourceSpawnerInteractionTests : IDisposable
{
    private readonly TestEngine host = new();

    public ResourceSpawnerInteractionTests() => ResourceSpawnerFixture.World();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SendFixed_GivesTheNumberAtItsPace_UntilEmpty_ThenTheZoneClosesUntilEverySlotIsFull()
    {
        var (spawner, zone) = Zoned(i =>
        {
            i.numResourcesToGive = 2;
            i.giveResourceFrequency = 0.5f;
        });
        var player = Player();
        host.Step();
        // The spawner is still empty, and by default the zone stays shut until production is
        // complete.
        Assert.False(zone.interactionPoint!.GetInteractible());
        FillAndEnter(spawner, zone, player);

        var held = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            held.Add(spawner.numItems);
        }

        // Two pickups leave on every second step, because the interval of 0.5 spans two steps: 5
        // falls to 3, then 1. The last turn hands over the one that is left, though two are asked
        // for.
        Assert.Equal([3, 3, 1, 1, 0, 0], held);
        Assert.False(zone.interactionPoint.GetInteractible());
        // Until now nothing has refilled the slots, as Zoned turned timed production off. From
        // here the spawner fills them by itself, and the zone must open in the very step that
        // completes the last slot. The limit of 40 keeps a stalled spawner from looping forever.
        spawner.timing = TimedSpawnerOptions.TimingType.FIXED_TIME;
        for (var i = 0; i < 40 && !spawner.isFullyProduced; i++)
        {
            host.Step();
            Assert.Equal(spawner.isFullyProduced, zone.interactionPoint.GetInteractible());
        }

        host.Step();
        Assert.True(zone.interactionPoint.GetInteractible());
        Assert.Equal(5d, player.resourceInventory!.GetAmount(ResourceFixture.Wood), 0);
    }

    /// <summary>
    /// One pickup in five slots is enough to open the zone once the full-production rule is off.
    /// </summary>
    [Fact]
    public void WithoutRequiringFullProduction_TheZoneOpensOnTheFirstPickup()
    {
        var (spawner, zone) = Zoned(i => i.requireCompleteProductionToUse = false);
        host.Step();
        spawner.Produce();
        host.Step();

        Assert.True(zone.interactionPoint!.GetInteractible());
    }

    /// <summary>
    /// The give count and interval are left at their defaults, which hand over one pickup on the
    /// first step: 5 becomes 4.
    /// </summary>
    [Fact]
    public void SendFixed_PlaysTheGiveAnimationWhileGiving()
    {
        var (spawner, zone) = Zoned(i => i.giveResourceCharacterAnimation = "wave");
        var player = Player();
        FillAndEnter(spawner, zone, player);
        host.Step();

        Assert.True(player.IsPlayingAnimation("wave"));
        Assert.Equal(4, spawner.numItems);
    }

    /// <summary>
    /// The animation sets the moment: after three frames it is playing and all five pickups are
    /// still there, and within three more a single one has gone.
    /// </summary>
    [Fact]
    public void SendFromAnimation_GivesAtTheAnimationsHit_AndNotWhileItPlays()
    {
        var (spawner, zone) = Zoned(i =>
        {
            i.giveTiming = ResourceSpawnerInteraction.GiveTiming.FROM_ANIMATION;
            i.giveResourceCharacterAnimation = "wave";
        });
        var player = Player();
        FillAndEnter(spawner, zone, player);
        host.StepFrames(3);
        Assert.Equal(5, spawner.numItems);
        Assert.True(player.IsPlayingAnimation("wave"));

        host.StepFrames(3);

        Assert.Equal(4, spawner.numItems);
    }

    /// <summary>
    /// FROM_ANIMATION without an animation name has no hit to wait for, and NONE never gives, even
    /// with an animation set. Both must leave the five slots full.
    /// </summary>
    [Theory]
    [InlineData(ResourceSpawnerInteraction.GiveTiming.FROM_ANIMATION, "")]
    [InlineData(ResourceSpawnerInteraction.GiveTiming.NONE, "wave")]
    public void SendModes_WithoutAnAnimationOrWithNone_GiveNothing(ResourceSpawnerInteraction.GiveTiming timing, string animation)
    {
        var (spawner, zone) = Zoned(i =>
        {
            i.giveTiming = timing;
            i.giveResourceCharacterAnimation = animation;
        });
        FillAndEnter(spawner, zone, Player());
        host.StepFrames(8);

        Assert.Equal(5, spawner.numItems);
    }

    /// <summary>
    /// Without physics the pickups turn collectible on the first step after the touch. With physics
    /// they get it at once but stay uncollectible for four more frames. With no animation named
    /// nothing happens, and the zone stays open.
    /// </summary>
    [Theory]
    [InlineData("wave", false, true, 0)]
    [InlineData("wave", true, true, 4)]
    [InlineData("", false, false, 0)]
    public void MakeAllCollectible_NeedsTheGiveAnimation_AndWithPhysicsWaitsASecond(string animation, bool physics, bool collectible, int framesLate)
    {
        var (spawner, zone) = Zoned(i =>
        {
            i.SetGiveMode(ResourceSpawnerInteraction.GiveMode.MAKE_ALL_COLLECTIBLE);
            i.giveResourceCharacterAnimation = animation;
            i.makeCollectiblesHavePhysics = physics;
            // Just two of the five slots get filled below, so the zone would not open under the
            // full-production rule.
            i.requireCompleteProductionToUse = false;
        }, harvestMode: true);
        // SetGiveMode also resets the timing, so this mode does not hand out pickups one at a time
        // as well.
        Assert.Equal(ResourceSpawnerInteraction.GiveTiming.NONE, zone.giveTiming);
        var player = Player();
        host.Step();
        spawner.Produce();
        spawner.Produce();
        host.Step();
        PickupFixture.Touch(zone, player);
        host.Step();

        var pickups = spawner.activeItemSlots.Where(p => p != null).ToList();
        // Right after the first step only the case without a delay may be collectible, while
        // physics must already be as configured.
        Assert.Equal(collectible && framesLate == 0, pickups.All(p => p!.isCollectible));
        Assert.Equal(physics, pickups.All(p => p!.hasPhysics));
        host.StepFrames(framesLate + 1);
        Assert.Equal(collectible, pickups.All(p => p!.isCollectible));
        Assert.Equal(collectible, spawner.hasMadeResourcesCollectible);
        host.StepFrames(2);
        // Making the pickups collectible uses up the zone, so it closes; where nothing was given
        // it is still open.
        Assert.Equal(!collectible, zone.interactionPoint!.GetInteractible());
    }

    private static PlayerCharacter Player() => PickupFixture.Player(resources: true);

    /// <summary>
    /// The callback runs while the spawner's object is inactive, so the zone, its interaction point
    /// and the settings are in place before it is switched on. It also runs before Spawner returns,
    /// which is why zone can be taken as non-null at the end. FROM_ANIMATION stops the spawner from
    /// producing by itself, so counts change only when a test calls for it.
    /// </summary>
    private static (ResourceSpawner, ResourceSpawnerInteraction) Zoned(Action<ResourceSpawnerInteraction> setUp, bool harvestMode = false)
    {
        ResourceSpawnerInteraction? zone = null;
        var spawner = Spawner(setUp: s =>
        {
            s.timing = TimedSpawnerOptions.TimingType.FROM_ANIMATION;
            s.harvestMode = harvestMode;
            zone = s.GameObject.AddComponent<ResourceSpawnerInteraction>();
            zone.interactionPoint = s.GameObject.AddComponent<BaseInteraction>();
            setUp(zone);
        });
        return (spawner, zone!);
    }

    /// <summary>
    /// The order matters: the first step starts the spawner, ProduceAll fills it, and the zone
    /// notices the full slots only in the second step. The touch comes last, since a shut zone
    /// would not take the player.
    /// </summary>
    private void FillAndEnter(ResourceSpawner spawner, ResourceSpawnerInteraction zone, PlayerCharacter player)
    {
        host.Step();
        spawner.ProduceAll();
        host.Step();
        Assert.True(zone.interactionPoint!.GetInteractible());
        PickupFixture.Touch(zone, player);
    }
}
