/*
 * Checks where spawned resource models are put, and which model is used, for each placement
 * strategy: spots, a raycast circle, a raycast sphere and a point. Most tests build a strategy
 * directly and call SetSpawnLocation on an empty model, without a spawner. The spots-as-models
 * tests go through a real spawner, since hiding the spots and sizing the slots happen when it
 * starts. Tests that draw random places seed GameRandom first, so that each run draws the same
 * ones.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Resources;
using Tolm.Core;

namespace Game.Tests.World.Spawning;

public sealed class ResourceSpawnPlacementTests : IDisposable
{
    private const int FloorLayer = 4;

    private readonly TestEngine host = new();

    public ResourceSpawnPlacementTests() => ResourceSpawnerFixture.World();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The slot wraps round the three spots: 7 gives 7 % 3 = 1, and 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void Spots_MapASlotToItsSpotByModulo(int slot, int spot)
    {
        var spots = Spots(3);
        var info = new ResourceSpawnInfoSpots { useSpotsAsResourceModels = false, spots = spots };
        var model = new GameObject("model");

        info.SetSpawnLocation(model, Vector3.Zero, slot);

        Assert.Equal((spots[spot].Position, spots[spot].Rotation), (model.Transform.Position, model.Transform.Rotation));
    }

    /// <summary>
    /// useSpotsAsResourceModels is left at its default here, so the spots serve as the models
    /// themselves. The spawner takes its slot count from them, 3, and the editor field for that
    /// count is locked.
    /// </summary>
    [Fact]
    public void Spots_AsModels_AreHiddenWhenTheSpawnerStarts_AndCopiedActiveIntoItsSlots()
    {
        var spots = Spots(3);
        var spawner = ResourceSpawnerFixture.Spawner(setUp: s =>
        {
            s.spawnInfo.type = ResourceSpawnInfoReference.Type.SPOTS;
            s.spawnInfo.spawnSpots.spots = spots;
        });
        host.Step();

        Assert.All(spots, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.Equal((3, true), (spawner.maxProduction, spawner.EditorDisableMaxProductionField()));
        // Production starts at the last free slot, so the first pickup belongs to slot 2 and
        // copies "spot 2". The copy must be active although its source was hidden. Only the start
        // of the name is compared, which leaves room for a suffix on the copy.
        var pickup = spawner.Produce()!;
        var model = pickup.model!;
        Assert.True(model.ActiveInHierarchy);
        Assert.StartsWith("spot 2", model.Name, StringComparison.Ordinal);
        Assert.Equal(spots[2].Position, pickup.Transform.Position);
    }

    /// <summary>
    /// An empty list of spots must give a null pickup and a single logged error, over both the step
    /// and the call to Produce.
    /// </summary>
    [Fact]
    public void Spots_WithoutSpots_LogAndMakeNothing()
    {
        var spawner = ResourceSpawnerFixture.Spawner(setUp: s => s.spawnInfo.type = ResourceSpawnInfoReference.Type.SPOTS);
        host.Step();

        Assert.Null(spawner.Produce());
        Assert.Single(host.Errors, e => e.Contains("no spots", StringComparison.Ordinal));
    }

    /// <summary>
    /// The floor's top is at 1 and the offset of 0.25 is subtracted, giving a height of 0.75. X and
    /// Z stay within 10 ± 2. With the floor on another layer the ray misses, and the same offset is
    /// taken from the origin, giving -0.25.
    /// </summary>
    [Theory]
    [InlineData(FloorLayer, false)]
    [InlineData(FloorLayer + 1, true)]
    public void TheCircle_DropsOntoTheFloorInsideItsSquare_OrToTheOriginWhenTheRayMisses(int floorLayer, bool misses)
    {
        Floor(floorLayer, 1);
        GameRandom.InitState(7);
        var info = new ResourceSpawnInfoRaycastCircle { radius = 2, layer = FloorLayer, worldYOffset = 0.25f, modelUpAxis = ResourceSpawnInfoRaycastCircle.Axis.X };
        var source = new Vector3(10, 0, 10);

        for (var i = 0; i < 20; i++)
        {
            var model = new GameObject("model");
            info.SetSpawnLocation(model, source, i);
            var at = model.Transform.Position;
            if (misses)
            {
                Assert.Equal(new Vector3(0, -0.25f, 0), at);
            }
            else
            {
                Assert.Equal(0.75f, at.Y, 1e-4f);
                Assert.InRange(at.X, 8, 12);
                Assert.InRange(at.Z, 8, 12);
            }
        }
    }

    [Fact]
    public void TheCircle_TurnsAYModelToKeepTheHitNormalUp()
    {
        Floor(FloorLayer, 0);
        var info = new ResourceSpawnInfoRaycastCircle { layer = FloorLayer };
        var model = new GameObject("model");

        info.SetSpawnLocation(model, Vector3.Zero, 0);

        Assert.Equal(Vector3.UnitY, model.Transform.Up, new VectorComparer(1e-4f));
    }

    /// <summary>
    /// The ball's centre is at height 3, so each placed model must be at 3 or above, less a small
    /// tolerance. A miss leaves the model at the origin, which the first assertion lets through;
    /// the second makes sure that not all forty were misses.
    /// </summary>
    [Fact]
    public void TheSphere_OnlyOnTheTopHalf_NeverPlacesBelowItsCentre()
    {
        var ball = new GameObject("ball") { Layer = FloorLayer };
        ball.Transform.Position = new Vector3(0, 3, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 2;
        host.Step();
        var info = new ResourceSpawnInfoRaycastSphere { sphere = sphere, layer = FloorLayer };
        GameRandom.InitState(3);

        var heights = Enumerable.Range(0, 40).Select(i =>
        {
            var model = new GameObject("model");
            info.SetSpawnLocation(model, Vector3.Zero, i);
            return model.Transform.Position;
        }).ToList();

        Assert.All(heights, p => Assert.True(p == Vector3.Zero || p.Y >= 3 - 1e-3f, $"{p}"));
        Assert.Contains(heights, p => p != Vector3.Zero);
    }

    [Fact]
    public void TheReference_GivesTheStrategyItsTypeNames_KeepingEachOnesSettings()
    {
        var reference = new ResourceSpawnInfoReference();
        Assert.Same(reference.spawnCircle, reference.info);
        // Changed while the circle is still the chosen strategy, to show below that a strategy
        // keeps its settings when it is not in use.
        reference.spawnSpots.useSpotsAsResourceModels = false;
        reference.type = ResourceSpawnInfoReference.Type.POINT;
        Assert.Same(reference.spawnPoint, reference.info);

        reference.type = ResourceSpawnInfoReference.Type.SPOTS;

        Assert.False(((ResourceSpawnInfoSpots)reference.info!).useSpotsAsResourceModels);
        // A value outside the enum selects no strategy, so info is null and callers must allow for
        // that.
        reference.type = (ResourceSpawnInfoReference.Type)9;
        Assert.Null(reference.info);
    }

    [Fact]
    public void RandomisedModels_ComeFromEveryWorldModel()
    {
        var log = ResourceFixture.Resource("log");
        var second = new GameObject("log two");
        second.SetActive(false);
        // The second model gives the random choice two names to pick from; twenty seeded draws
        // must turn up both.
        log.worldModels.Add(second);
        ResourceFixture.Database(log);
        var info = new ResourceSpawnInfoPoint { modelSelection = ResourceSpawnInfo.ModelSelection.RANDOMISED_MODEL };
        GameRandom.InitState(5);

        var names = Enumerable.Range(0, 20).Select(i => info.SpawnModel(i, new ResourceReference("log"))!.Name).Distinct().Order().ToList();

        Assert.Equal(2, names.Count);
    }

    /// <summary>
    /// Each spot gets its own position and turn, so a mix-up would show: spot 2 is at (2, 0, 4),
    /// turned by 60 degrees.
    /// </summary>
    private static List<Transform> Spots(int count) =>
        [.. Enumerable.Range(0, count).Select(i =>
        {
            var spot = new GameObject("spot " + i);
            spot.Transform.SetPositionAndRotation(new Vector3(i, 0, 2 * i), Rotations.Euler(0, 30 * i, 0));
            return spot.Transform;
        })];

    /// <summary>
    /// The box is 1 high and centred half a unit below top, so its upper face lies exactly at top.
    /// The engine is stepped here, before any caller casts a ray at the floor.
    /// </summary>
    private void Floor(int layer, float top)
    {
        var floor = new GameObject("floor") { Layer = layer };
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        box.Center = new Vector3(0, top - 0.5f, 0);
        host.Step();
    }
}
