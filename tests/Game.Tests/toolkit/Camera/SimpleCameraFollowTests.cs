/*
 * Drives SimpleCameraFollow through a headless engine host and checks where the camera stands, how
 * it shakes and how its field of view eases. A test builds a tagged camera through the Follow
 * helper, changes its public fields, advances time with host.Step or host.StepFrames, then reads
 * back both the component's own state and its Transform. The first step places the camera on its
 * goal, so tests of later motion spend one step before moving the target. Three clocks matter:
 * pose and shake countdown use unscaled frame time, while the shake wave and the per-frame field
 * of view follow scaled time.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Camera;

using Camera = Engine.Camera;

public sealed class SimpleCameraFollowTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the engine exists by the time the
    /// target object is created. xUnit makes a new instance of the class for each test, so host and
    /// target are not shared between tests.
    /// </summary>
    private readonly TestEngine host = new();
    private readonly Transform target;

    public SimpleCameraFollowTests()
    {
        target = new GameObject("Target").Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The goal is target plus offset: (2, 0, 5) + (0, 3, -4) = (2, 3, 1). The look point is (2, 1,
    /// 5), which gives the direction (0, -2, 4). The target field of view is set to 80 beforehand
    /// to show that the first frame overwrites it with the current value, so a camera does not
    /// start out easing.
    /// </summary>
    [Fact]
    public void FirstFrame_JumpsToTheOffset_LooksAtTheLookPoint_AndAppliesTheFieldOfView()
    {
        target.Position = new Vector3(2, 0, 5);
        var follow = Follow(offset: new Vector3(0, 3, -4));
        follow.lookOffset = new Vector3(0, 1, 0);
        follow.fieldOfView = 50f;
        follow.targetFieldOfView = 80f;

        host.Step();

        Assert.Equal(new Vector3(2, 3, 1), follow.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(0, -2, 4)), follow.Transform.Forward);
        Assert.Equal(50f, follow.camera!.FieldOfView);
        Assert.Equal(50f, follow.targetFieldOfView);
        Assert.Same(follow, SimpleCameraFollow.instance);
    }

    [Fact]
    public void Refresh_FollowsTheCriticallyDampedSpring_OnUnscaledFrameTime()
    {
        var follow = Follow(offset: Vector3.Zero);
        follow.speed = 1f;
        // Uses up the first-frame jump while the target is still at the origin; without it the
        // next step would land on the goal and leave no spring motion to measure.
        host.Step();
        // Half time scale tells the clocks apart: with scaled time dt would be 0.125 and x 0.25,
        // and both expected values would differ.
        Time.TimeScale = 0.5f;
        target.Position = new Vector3(10, 0, 0);

        host.Step(0.25);

        // s = 1, w = 2, x = 0.5, k = 1 / (1 + x + 0.48 x² + 0.235 x³); c = -10, m = (0 + w c) dt = -5.
        var k = 1f / (1f + 0.5f + (0.48f * 0.25f) + (0.235f * 0.125f));
        // The new position is goal + (c + m) k = 10 + (-10 - 5) k, and the new velocity is (0 - w
        // m) k = 10 k. With k near 0.606 that is about 0.91 and 6.06.
        Assert.Equal(10f + (-15f * k), follow.position.X, 1e-4f);
        Assert.Equal(10f * k, follow.velocity.X, 1e-4f);
        Assert.Equal(follow.position, follow.Transform.Position);
    }

    [Fact]
    public void Refresh_AStepThatWouldPassTheGoal_LandsOnItAndStops()
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();
        // Position and velocity are planted directly: one unit short of the goal at 100 units per
        // second, a step of 0.25 s would carry the camera far past it. The overshoot rule must
        // then clamp the position to the goal and also clear the velocity, or the next frame would
        // swing away again.
        follow.position = new Vector3(-1, 0, 0);
        follow.velocity = new Vector3(100, 0, 0);

        host.Step(0.25);

        Assert.Equal(Vector3.Zero, follow.position);
        Assert.Equal(Vector3.Zero, follow.velocity);
    }

    [Fact]
    public void AtTimeScaleZero_PoseConverges_ShakeCountsDown_ButTheWaveAndFieldOfViewStandStill()
    {
        var follow = Follow(offset: new Vector3(0, 2, -5));
        follow.speed = 1f;
        // Lets scaled game time advance before it is frozen, because the wave is a sine of that
        // time and would be zero at time zero.
        host.StepFrames(3);
        follow.SetTargetFieldOfView(90f);
        Time.TimeScale = 0f;
        target.Position = new Vector3(20, 0, 0);
        follow.Shake(SimpleCameraFollow.PresetShake.NUKE);

        var waves = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            host.Step(0.1);
            var shake = follow.Transform.Position - follow.position;
            // The shake offset is wave times remaining time over total time. Dividing by the
            // remaining time takes out the fade, so equal quotients mean that the wave itself did
            // not advance.
            waves.Add(shake.X / follow.shakeTimeRemaining);
        }

        Assert.Equal(0.7f, follow.shakeTimeRemaining, 1e-4f);
        Assert.All(waves, w => Assert.Equal(waves[0], w, 1e-4f));
        // Without this check, a shake that never moved the camera would pass the equality above
        // with zeros.
        Assert.NotEqual(0f, waves[0]);
        Assert.Equal(60f, follow.fieldOfView);

        // Twenty unscaled seconds give the spring time to settle and the shake time to run out, so
        // the final pose can be compared without any shake in it.
        host.StepFrames(200, 0.1);
        AssertNear(new Vector3(20, 2, -5), follow.position, 1e-2f);
        AssertNear(Vector3.Normalize(new Vector3(0, -2, 5)), follow.Transform.Forward, 1e-3f);
        Assert.Equal(0f, follow.shakeTimeRemaining);
        Assert.Equal(60f, follow.fieldOfView);
    }

    /// <summary>
    /// Each pair of presets runs in both orders. The stronger shake must win whether it interrupts
    /// the weaker one or is already running when the weaker one is requested, so both orders expect
    /// the same priority and amplitude.
    /// </summary>
    [Theory]
    [InlineData(SimpleCameraFollow.PresetShake.LARGE, SimpleCameraFollow.PresetShake.SMALL, 3f, 0.3f)]
    [InlineData(SimpleCameraFollow.PresetShake.SMALL, SimpleCameraFollow.PresetShake.LARGE, 3f, 0.3f)]
    [InlineData(SimpleCameraFollow.PresetShake.MEDIUM, SimpleCameraFollow.PresetShake.NUKE, 4f, 0.45f)]
    [InlineData(SimpleCameraFollow.PresetShake.NUKE, SimpleCameraFollow.PresetShake.MEDIUM, 4f, 0.45f)]
    public void Shake_OfLowerPriority_IsIgnored_WhileAHigherOneRuns(SimpleCameraFollow.PresetShake first, SimpleCameraFollow.PresetShake second, float priority, float amplitude)
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();

        follow.Shake(first);
        host.Step(0.1);
        follow.Shake(second);

        Assert.Equal(priority, follow.shakePriority);
        Assert.Equal(amplitude, follow.shakeAmplitude);
    }

    [Fact]
    public void Shake_OfEqualPriority_ReplacesTheRunningOne()
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();
        follow.Shake(SimpleCameraFollow.PresetShake.MEDIUM);
        host.Step(0.25);
        // The preset has 0.4 s left after 0.25 s, so it is still running when the next call
        // arrives; replacement, not expiry, is what gets tested.
        Assert.Equal(0.4f, follow.shakeTimeRemaining, 1e-5f);

        // The arguments are duration, frequency, amplitude and priority. A tie in priority goes to
        // the newcomer, even though its 0.3 s is shorter than the 0.4 s still left.
        follow.Shake(0.3f, 10f, 0.2f, 2f);

        Assert.Equal(0.3f, follow.shakeTimeRemaining);
        Assert.Equal(0.3f, follow.shakeTime);
        Assert.Equal(10f, follow.shakeFrequency);
        Assert.Equal(0.2f, follow.shakeAmplitude);
    }

    [Fact]
    public void Shake_OfLowerPriority_StartsOnceTheHigherOneHasRunOut()
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();
        follow.Shake(SimpleCameraFollow.PresetShake.LARGE);
        // Four steps of 0.25 s outlast the large shake. Its stored priority must stop counting
        // once no time remains, otherwise a smaller shake could not start again.
        host.StepFrames(4, 0.25);

        follow.Shake(SimpleCameraFollow.PresetShake.SMALL);

        Assert.Equal(1f, follow.shakePriority);
        Assert.Equal(0.5f, follow.shakeTimeRemaining);
    }

    /// <summary>
    /// The remaining time is limited to one second when it is counted down: 2 - 0.05 = 1.95 becomes
    /// 1. The total stays 2, so the fade factor falls straight to 1 / 2 and the wave of amplitude 1
    /// is halved. The same offset goes to all three axes.
    /// </summary>
    [Fact]
    public void Shake_LongerThanASecond_DropsToOneSecondLeft_AfterItsFirstFrame()
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();

        follow.Shake(2f, 30f, 1f, 1f);
        host.Step(0.05);

        Assert.Equal(1f, follow.shakeTimeRemaining);
        Assert.Equal(0.5f, follow.shakeTimeRemaining / follow.shakeTime);
        var shake = follow.Transform.Position - follow.position;
        Assert.Equal(MathF.Sin(Time.GameTime * 30f) * 0.5f, shake.X, 1e-5f);
        Assert.Equal(shake.X, shake.Y);
        Assert.Equal(shake.X, shake.Z);
    }

    [Fact]
    public void UseFixedUpdate_NothingMovesBetweenFixedSteps_AndTheFieldOfViewEasesByTheFixedStep()
    {
        var follow = Follow(offset: Vector3.Zero);
        follow.fieldOfViewChangeSpeed = 10f;
        // Places the camera with per-frame updates and completes one whole fixed step, so the two
        // steps of 0.01 s below start with no fixed time left over.
        host.Step(0.02);
        follow.useFixedUpdate = true;
        follow.SetTargetFieldOfView(80f);
        target.Position = new Vector3(5, 0, 0);

        // 0.01 s: no fixed step is due yet.
        host.Step(0.01);
        Assert.Equal(Vector3.Zero, follow.Transform.Position);
        Assert.Equal(60f, follow.fieldOfView);

        // Another 0.01 s completes one fixed step of 0.02 s.
        host.Step(0.01);
        Assert.NotEqual(Vector3.Zero, follow.Transform.Position);
        // The eased share is speed times fixed step, 10 * 0.02 = 0.2, of the 20 degree gap, giving
        // 64.
        Assert.Equal(60f + (20f * 0.2f), follow.fieldOfView, 1e-4f);
        Assert.Equal(follow.fieldOfView, follow.camera!.FieldOfView);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFrameWithoutAFixedStep_RefreshesOnlyWithoutUseFixedUpdate(bool useFixedUpdate, bool moves)
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step(0.02);
        follow.useFixedUpdate = useFixedUpdate;
        target.Position = new Vector3(5, 0, 0);

        // A frame of 0.005 s is shorter than the fixed step, so only the per-frame path can move
        // the camera here. Velocity is checked as well, because the spring could otherwise have
        // run without its result being applied.
        host.Step(0.005);

        Assert.Equal(moves, follow.Transform.Position != Vector3.Zero);
        Assert.Equal(moves, follow.velocity != Vector3.Zero);
    }

    [Fact]
    public void EveryFrame_TheFieldOfViewEasesByTheScaledFrameTime()
    {
        var follow = Follow(offset: Vector3.Zero);
        host.Step();
        Time.TimeScale = 0.5f;
        follow.SetTargetFieldOfView(100f, 2f);

        host.Step(0.2);

        // Scaled time is 0.2 * 0.5 = 0.1 s, and at speed 2 this closes 0.2 of the 40 degree gap,
        // giving 68. Unscaled time would give 76.
        Assert.Equal(60f + (40f * 0.2f), follow.fieldOfView, 1e-4f);
    }

    [Fact]
    public void WithoutATarget_TheCameraKeepsStillAndKeepsItsFieldOfView()
    {
        var follow = Follow(offset: new Vector3(0, 5, 0));
        // Cleared before the first step, so not even the initial jump may happen: the position set
        // by hand and the default field of view of 60 must both survive.
        follow.target = null;
        follow.Transform.Position = new Vector3(1, 2, 3);
        follow.SetTargetFieldOfView(90f);

        host.StepFrames(5);

        Assert.Equal(new Vector3(1, 2, 3), follow.Transform.Position);
        Assert.Equal(60f, follow.fieldOfView);
    }

    [Fact]
    public void ApplyPreset_TakesTheFirstOfEqualIds_CopiesItsSpaces_AndEasesTheFieldOfView()
    {
        var follow = Follow(offset: Vector3.Zero);
        var ride = new SimpleCameraFollow.CameraSettings
        {
            id = "ride",
            offset = new Vector3(0, 4, -8),
            lookOffset = Vector3.UnitY,
            fieldOfView = 75f,
            fieldOfViewChangeSpeed = 3f,
            useFixedUpdate = true,
            speed = 0.5f,
            lookSpeed = 2f,
            freezeRotation = true,
        };
        ride.offsetSpace.xzAxis = SimpleCameraFollow.Space.Local;
        follow.cameraPresets.Add(ride);
        // A decoy with the same id and another offset: lookup must stop at the first match in list
        // order.
        follow.cameraPresets.Add(new SimpleCameraFollow.CameraSettings { id = "ride", offset = Vector3.One });
        host.Step();

        follow.ApplyPreset("ride");

        Assert.Equal(new Vector3(0, 4, -8), follow.offset);
        Assert.Equal(Vector3.UnitY, follow.lookOffset);
        // A preset changes only the goal of the field of view. The current value stays at 60 until
        // later frames ease it, unlike the other settings, which apply at once.
        Assert.Equal(75f, follow.targetFieldOfView);
        Assert.Equal(60f, follow.fieldOfView);
        Assert.Equal(3f, follow.fieldOfViewChangeSpeed);
        Assert.True(follow.useFixedUpdate);
        Assert.Equal(0.5f, follow.speed);
        Assert.Equal(2f, follow.lookSpeed);
        Assert.True(follow.freezeRotation);
        Assert.False(follow.freezePosition);
        Assert.Equal(SimpleCameraFollow.Space.Local, follow.offsetSpace.xzAxis);

        // Changes the camera's spaces after the copy. If the preset shared these objects, editing
        // a live camera would silently alter the stored preset.
        follow.offsetSpace.xzAxis = SimpleCameraFollow.Space.Global;
        follow.lookOffsetSpace.yAxis = SimpleCameraFollow.Space.Local;
        Assert.Equal(SimpleCameraFollow.Space.Local, ride.offsetSpace.xzAxis);
        Assert.Equal(SimpleCameraFollow.Space.Global, ride.lookOffsetSpace.yAxis);
    }

    [Fact]
    public void ApplyPreset_OfAnUnknownId_LeavesTheSettings_AndWarns()
    {
        var follow = Follow(offset: new Vector3(1, 2, 3));

        follow.ApplyPreset("missing");

        Assert.Equal(new Vector3(1, 2, 3), follow.offset);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"missing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AddPreset_AppendsTheCurrentSettings_AsNewPreset()
    {
        var follow = Follow(offset: new Vector3(1, 2, 3));
        follow.fieldOfView = 40f;
        follow.speed = 2f;

        follow.AddPreset();
        // Changed after the snapshot, so the last assertion shows that the preset owns its own
        // space object.
        follow.offsetSpace.yAxis = SimpleCameraFollow.Space.Local;

        var preset = Assert.Single(follow.cameraPresets);
        Assert.Equal("New Preset", preset.id);
        Assert.Equal(new Vector3(1, 2, 3), preset.offset);
        Assert.Equal(40f, preset.fieldOfView);
        Assert.Equal(2f, preset.speed);
        Assert.Equal(SimpleCameraFollow.Space.Global, preset.offsetSpace.yAxis);
    }

    [Fact]
    public void GetOffset_LocalVertical_OnATargetRolled90Degrees_PointsSideways_AndLeavesTheTarget()
    {
        target.Position = new Vector3(1, 1, 1);
        target.Rotation = Rotations.Euler(0, 0, 90);
        var space = new SimpleCameraFollow.VectorSpace { yAxis = SimpleCameraFollow.Space.Local };

        var point = space.GetOffset(target, new Vector3(0, 2, 0));

        AssertNear(new Vector3(1, 1, 1) + (2 * target.Up), point);
        // Confirms that the roll really laid the target's up axis flat. Were it still vertical,
        // global and local space would give the same point and the test would prove nothing.
        Assert.True(MathF.Abs(target.Up.Y) < 1e-5f);
        Assert.Equal(new Vector3(1, 1, 1), target.Position);
    }

    [Fact]
    public void GetOffset_GlobalAndLocalHorizontal_OnATargetTurned90Degrees()
    {
        target.Position = new Vector3(0, 1, 0);
        target.Rotation = Rotations.Euler(0, 90, 0);
        var offset = new Vector3(1, 0, 2);

        var global = new SimpleCameraFollow.VectorSpace().GetOffset(target, offset);
        var local = new SimpleCameraFollow.VectorSpace { xzAxis = SimpleCameraFollow.Space.Local }.GetOffset(target, offset);

        Assert.Equal(new Vector3(1, 1, 2), global);
        AssertNear(new Vector3(0, 1, 0) + target.Right + (2 * target.Forward), local);
        // After a quarter turn about Y, right is (0, 0, -1) and forward is (1, 0, 0), so (0, 1, 0)
        // + right + 2 * forward = (2, 1, -1).
        AssertNear(new Vector3(2, 1, -1), local);
    }

    /// <summary>
    /// The layer field is a single layer number, not a mask. The case of 40 matches layer 8 because
    /// the two agree in their low five bits, the ones a C# int shift uses.
    /// </summary>
    [Theory]
    [InlineData(8, 8, true)]
    [InlineData(8, 9, false)]
    [InlineData(40, 8, true)]
    public void Raycast_LiftsTheCameraOutOfGeometry_OfItsOneLayer(int raycastLayer, int wallLayer, bool lifted)
    {
        var wall = new GameObject("Wall") { Layer = wallLayer };
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        wall.Transform.Position = new Vector3(0, 0, 0);
        target.Position = new Vector3(0, 0, 3);
        host.Step();
        var follow = Follow(offset: new Vector3(0, 0.8f, -3));
        follow.useRaycast = true;
        follow.raycastLayer = raycastLayer;
        follow.raycastRadius = 0.5f;

        var point = follow.CalculateCameraPosition();

        // The wanted point (0, 0.8, 0) lies inside the wall, whose top is at y = 1. A sphere of
        // radius 0.5 resting on that top has its centre at 1.5; a wall on another layer leaves the
        // point alone.
        AssertNear(lifted ? new Vector3(0, 1.5f, 0) : new Vector3(0, 0.8f, 0), point, 1e-2f);
    }

    /// <summary>
    /// Adds the Camera before the follower on the same object and returns before any frame has run,
    /// so a test can still change fields that the first step will read.
    /// </summary>
    private SimpleCameraFollow Follow(Vector3 offset)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        var follow = go.AddComponent<SimpleCameraFollow>();
        follow.target = target;
        follow.offset = offset;
        return follow;
    }

    /// <summary>
    /// Compares by straight-line distance, with the tolerance included, rather than component by
    /// component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected} ± {tolerance}, got {actual}.");
}
