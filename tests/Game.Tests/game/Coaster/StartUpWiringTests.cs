/*
 * Checks that builder, coaster manager, game manager, player, camera and buttons find each other
 * at start-up, whatever order they wake in, and let go again when destroyed. The objects
 * communicate through the static GameEvents and through events on the upgrades and the builder, so
 * the tests subscribe to those and compare what they collected. Where start-up itself is under
 * test, objects are built asleep and activated together; elsewhere one step finishes start-up
 * before counting begins.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework.PurchaseButton;
using Game.Tests.World.Characters;

namespace Game.Tests.Game.Coaster;

public sealed class StartUpWiringTests : IDisposable
{
    private readonly TestEngine host = new();
    /// <summary>
    /// Holds the game state at the moment of each reset, so one comparison checks both the number
    /// of resets and the state they ran in.
    /// </summary>
    private readonly List<string> resets = [];

    public StartUpWiringTests() => GameEvents.onReset += () => resets.Add(GameEvents.state.ToString());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The number is the place at which the game manager is inserted among the three other objects:
    /// 0 wakes it first, 3 last.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheStart_BuildsTwice_LeavesOneTrackWithTheCoasterAtItsStart_AndResetsOnce(int order)
    {
        var root = new GameObject("Scene");
        root.SetActive(false);
        var builder = CoasterFixture.Builder(CoasterFixture.Segments(), wake: false);
        var builds = new List<Spline>();
        builder.onTrackBuilt += () => builds.Add(builder.masterTrackSpline!);
        var objects = new List<GameObject>
        {
            builder.GameObject,
            CoasterFixture.Manager(track: 1, wake: false).GameObject,
            CharacterFixture.Player(setUp: p => p.useCurrencyInventoryModule = false, wake: false).GameObject,
        };
        var gameManager = new GameObject("Game Manager");
        gameManager.SetActive(false);
        gameManager.AddComponent<GameManager>();
        objects.Insert(order, gameManager);
        foreach (var item in objects)
        {
            item.Transform.SetParent(root.Transform, false);
            // The root is still inactive, so this wakes nothing yet. Activating the root below
            // wakes the children in one go, in list order.
            item.SetActive(true);
        }

        root.SetActive(true);
        host.StepFrames(2);

        Assert.Equal(["MENU"], resets);
        Assert.Equal(2, builds.Count);
        // Two builds took place, but the track of the first must be gone and the latest one be the
        // builder's sole track.
        Assert.Equal([builds[^1]], CoasterFixture.Tracks(builder));
        // Seven control points at track level 1. Each level adds two, which gives 5, 7 and 9
        // points for levels 0, 1 and 2.
        Assert.Equal(2 + (2 * 2) + 1, builder.masterTrackSpline!.ControlPointCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ABoughtTrackLevel_RebuildsALongerTrack_AndTheStepToLevelZeroAShorterOne()
    {
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        var manager = CoasterFixture.Manager();
        host.Step();
        var counts = new List<int>();
        // Subscribed after the first step, so the builds of the start-up are not counted.
        builder.onTrackBuilt += () => counts.Add(builder.masterTrackSpline!.ControlPointCount);

        manager.trackLengthUpgrade!.LevelUp(1);
        manager.trackLengthUpgrade.LevelUp(1);
        manager.trackLengthUpgrade.ResetLevel();
        host.Step();

        Assert.Equal([7, 9, 5], counts);
        Assert.Single(CoasterFixture.Tracks(builder));
        // The end of the track is at z 0 after the last rebuild.
        Assert.Equal(0f, builder.finalControlPoint.Position.Z, 4);
    }

    [Fact]
    public void TheCamera_TakesTheMenuPresetOnEveryReset_AndTheRidingPresetOnEveryRide()
    {
        var follow = Follow();
        CoasterFixture.Manager();
        host.Step();

        // The first entry is taken before any ride, so it shows the preset that start-up itself
        // applied.
        var seen = new List<(Vector3, bool)> { (follow.offset, follow.useFixedUpdate) };
        for (var ride = 0; ride < 2; ride++)
        {
            GameEvents.EnterGameplay();
            seen.Add((follow.offset, follow.useFixedUpdate));
            GameEvents.EnterLevelComplete(GameEvents.FinishState.WIN);
            GameEvents.EnterReset();
            // The menu preset has to switch the fixed update off again as well as restore the
            // offset. Two rounds show that the change works more than once.
            seen.Add((follow.offset, follow.useFixedUpdate));
        }

        Assert.Equal([(Vector3.UnitZ, false), (Vector3.UnitY, true), (Vector3.UnitZ, false), (Vector3.UnitY, true), (Vector3.UnitZ, false)], seen);
    }

    [Fact]
    public void TheButtons_AreBoundToTheirUpgrades_BeforeTheMenuOpens()
    {
        var manager = CoasterFixture.Manager(wake: false);
        manager.trackLengthButton = ButtonFixture.Create(UIPurchaseableButton.RVMode.BUTTON_CONTROLLED, UIPurchaseableButton.RVBehaviour.NO_RV);
        manager.numPassengersButton = ButtonFixture.Create(UIPurchaseableButton.RVMode.BUTTON_CONTROLLED, UIPurchaseableButton.RVBehaviour.NO_RV);
        manager.incomeButton = ButtonFixture.Create(UIPurchaseableButton.RVMode.BUTTON_CONTROLLED, UIPurchaseableButton.RVBehaviour.NO_RV);
        var bound = new List<bool>();
        // Looks at the binding from inside the reset, not after it. Subscribed before the manager
        // is activated, so that the first reset is caught, and the single expected entry also
        // rules out a second one.
        GameEvents.onReset += () => bound.Add(ReferenceEquals(manager.incomeButton.purchasable, manager.incomeUpgrade));
        manager.GameObject.SetActive(true);
        host.Step();

        Assert.Equal([true], bound);
        Assert.Same(manager.trackLengthUpgrade, manager.trackLengthButton.purchasable);
        Assert.Same(manager.numPassengersUpgrade, manager.numPassengersButton.purchasable);
    }

    [Fact]
    public void ADestroyedScene_LeavesTheSharedUpgradeAndTheGameEventsUnwired()
    {
        var builder = CoasterFixture.Builder(CoasterFixture.Segments());
        var manager = CoasterFixture.Manager();
        host.Step();
        var upgrade = manager.trackLengthUpgrade!;
        var builds = 0;
        builder.onTrackBuilt += () => builds++;
        EngineObject.Destroy(manager.GameObject);
        EngineObject.Destroy(builder.GameObject);
        // Completes the destruction before the camera is created, so the camera has not been given
        // a preset and its offset is still zero.
        host.Step();
        var follow = Follow();

        // Both triggers would have an effect if a handler were left: the level change would
        // rebuild the track, and the start of the ride would give the camera the riding offset.
        upgrade.LevelUp(1);
        GameEvents.EnterGameplay();

        Assert.Equal((0, Vector3.Zero), (builds, follow.offset));
        Assert.Empty(host.Errors);
    }

    private static SimpleCameraFollow Follow()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var follow = camera.AddComponent<SimpleCameraFollow>();
        follow.target = new GameObject("Target").Transform;
        // The two presets differ in offset and in update mode, so the pair read by a test tells
        // which one is in force.
        follow.cameraPresets.Add(new SimpleCameraFollow.CameraSettings { id = "menu", offset = Vector3.UnitZ });
        follow.cameraPresets.Add(new SimpleCameraFollow.CameraSettings { id = "riding", offset = Vector3.UnitY, useFixedUpdate = true });
        return follow;
    }
}
