/*
 * Checks how a spawner paces production, locks after harvest, tracks its slots and follows an
 * animation. The constructor builds an inactive spawner, and each test passes its options to
 * Start, which applies them before activating the object and enabling production. From there a
 * test either advances the host's game time or calls the production methods directly, then reads
 * counts and slot indexes. The nested spawner and animation stand in for game content and keep
 * what the assertions need.
 */
using Engine;

namespace Game.Tests.World.Spawning;

public sealed class SpawnControllerTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);
    private readonly BoxSpawner spawner;

    public SpawnControllerTests()
    {
        // Deactivating the object before the component is added holds back its activation, so a
        // test can still change options that are read when the spawner wakes.
        var go = new GameObject("Spawner");
        go.SetActive(false);
        spawner = go.AddComponent<BoxSpawner>();
    }

    public void Dispose() => host.Dispose();

    private void Start(Action<BoxSpawner>? setUp = null)
    {
        // Options go in first, then activation, then the production switch; a setting applied
        // after activation could miss the slot and timer setup.
        setUp?.Invoke(spawner);
        spawner.GameObject.SetActive(true);
        spawner.isProductionEnabled = true;
    }

    /// <summary>
    /// Nothing may appear by 9.95 s, two boxes exist by 11.3 s and all five by 20 s. Comparing
    /// produced with numItems at the end shows that a full spawner stops producing.
    /// </summary>
    [Fact]
    public void FixedTime_WaitsOutTheHarvestPause_ThenFillsTheSlotsAtEqualIntervals()
    {
        Start();
        host.StepUntilGameTime(9.95);
        Assert.Equal(0, spawner.numItems);

        host.StepUntilGameTime(11.3);
        Assert.Equal(2, spawner.numItems);
        host.StepUntilGameTime(20);
        Assert.Equal(5, spawner.numItems);
        Assert.Equal(5, spawner.produced);
    }

    /// <summary>
    /// Harvesting four of five refills four without the lock but none with it; harvesting all five
    /// releases the lock and refills five.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 4)]
    [InlineData(true, 4, 0)]
    [InlineData(true, 5, 5)]
    public void AFullSpawner_WithFullHarvestRequired_StaysLockedUntilEveryItemIsHarvested(bool requireFull, int harvested, int producedAgain)
    {
        Start(s =>
        {
            s.requireFullHarvestToProduce = requireFull;
            s.timing = TimedSpawnerOptions.TimingType.INSTANT;
            s.timeToProductionAfterHarvest = 1;
        });
        host.StepUntilGameTime(1.2);
        Assert.Equal((5, requireFull), (spawner.numItems, spawner.isProductionHarvestLocked));

        var before = spawner.produced;
        // ToArray takes a snapshot, because OnItemDestroyed changes the slots that the query
        // reads.
        foreach (var item in spawner.items.Take(harvested).ToArray())
        {
            spawner.OnItemDestroyed(item!);
        }

        // Stepping from 1.2 s to 4 s outlasts the 1 s pause after harvest, so a count of zero
        // means locked, not merely waiting.
        host.StepUntilGameTime(4);
        Assert.Equal(producedAgain, spawner.produced - before);
    }

    [Fact]
    public void ProduceAll_FillsOnlyTheEmptySlots_AndCompletesOnce_AndTheSlotsAndFractionFollow()
    {
        Start(s =>
        {
            s.matchAnimationToProduction = true;
            s.deltaProductionAnimation = s.GameObject.AddComponent<RecordingAnimation>();
            s.deltaProductionAnimationType = "Grow";
        });
        Assert.Equal(5, spawner.GetMaxProduction());
        Assert.Equal((5, 0, 4, -1), (spawner.items.Count, spawner.firstFreeItemSlot, spawner.lastFreeItemSlot, spawner.firstOccupiedItemSlot));
        var completions = 0;
        spawner.onProductionComplete = () => completions++;
        // Two direct calls fill slots 0 and 1, leaving three for ProduceAll; a total of 5 rather
        // than 7 proves that it skips occupied slots.
        spawner.DoProduce();
        spawner.DoProduce();

        spawner.ProduceAll();

        Assert.Equal((5, 1), (spawner.produced, completions));
        Assert.True(spawner.isFullyProduced);

        var stranger = new GameObject("Stranger").AddComponent<Box>();
        spawner.OnItemDestroyed(stranger);
        Assert.Equal(5, spawner.numItems);

        // Emptying slots 1 and 3 leaves 3 of 5 items, so the fraction is 0.6 and the free range
        // runs from 1 to 3.
        spawner.OnItemDestroyed(spawner.items[1]!);
        spawner.OnItemDestroyed(spawner.items[3]!);
        Assert.Equal(0.6f, spawner.productionDt, 0.001f);
        Assert.Equal((1, 3), (spawner.firstFreeItemSlot, spawner.lastFreeItemSlot));
        Assert.Equal(("Grow", 0.6f), ((RecordingAnimation)spawner.deltaProductionAnimation!).poses[^1]);
    }

    [Fact]
    public void FromAnimation_ProducesOnEachHit_AndStartsTheNextCycleOnlyAfterThePauseFollowingItsEnd()
    {
        var animation = spawner.GameObject.AddComponent<RecordingAnimation>();
        Start(s =>
        {
            s.timing = TimedSpawnerOptions.TimingType.FROM_ANIMATION;
            s.productionAnimation = animation;
            s.productionAnimationType = "Shake";
            s.productionAnimationSpeed = 2;
            s.timeToProductionAfterHarvest = 0;
        });
        host.StepFrames(3);
        Assert.Equal([("Shake", 2f)], animation.plays);

        // The recording animation never fires callbacks itself, so the test plays the hit and the
        // end by hand.
        animation.hit!();
        Assert.Equal(1, spawner.numItems);
        animation.complete!();
        host.StepFrames(10);
        Assert.Single(animation.plays);
        host.StepFrames(15);
        Assert.Equal(2, animation.plays.Count);
    }

    [Fact]
    public void TheBaseProduce_LogsItsErrorAndStoresNothing()
    {
        var go = new GameObject("Bare");
        var bare = go.AddComponent<BareSpawner>();
        bare.DoProduce();

        Assert.Equal(0, bare.numItems);
        Assert.Contains("Default Produce() was called! You need to override this function and make it spawn something", host.Errors);
        host.Log.Clear();
    }

    internal sealed class Box : Behaviour
    {
    }

    internal sealed class BoxSpawner : BaseSpawnController<Box>
    {
        public int produced;

        public override Box? Produce()
        {
            PoseDeltaAnimation();
            var box = new GameObject("Box").AddComponent<Box>();
            // Storing in the lowest free slot comes before onProduce, so listeners see the box
            // already counted.
            SetItemSlot(firstFreeItemSlot, box);
            produced++;
            onProduce?.Invoke(box);
            return box;
        }
    }

    internal sealed class BareSpawner : BaseSpawnController<Box>
    {
    }

    internal sealed class RecordingAnimation : GenericAnimation
    {
        public readonly List<(string, float)> poses = [];
        public readonly List<(string, float)> plays = [];
        public Action? complete;
        public Action? hit;

        public override void PlayAnimation(string type, float speed = 1f, bool overrideCurrentForce = true, Action? onAnimationComplete = null, Action? onAnimationHit = null)
        {
            plays.Add((type, speed));
            // Each play overwrites the callbacks, so a test can trigger only those of the latest
            // cycle.
            complete = onAnimationComplete;
            hit = onAnimationHit;
        }

        public override void SetAnimationTime(string type, float time) => poses.Add((type, time));
    }
}
