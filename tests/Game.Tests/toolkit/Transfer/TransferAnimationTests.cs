/*
 * Exercises the item-transfer effect by flying copies of a cube mesh between two transforms in a
 * test engine and reading back callbacks, recorded draws, haptic pulses and landing effects. Most
 * tests call UseSettings, start a flight through Fly, then step the host until "final" appears in
 * the shared calls list. UseSettings comes before the first flight because the effect reads its
 * copy limit when it wakes. Draws and DrawnCopies look at the last recorded frame, and EndEffects
 * must run before a flight whose landing effects are to be counted.
 */
using System.Numerics;
using Engine;
using Game.Tests.Toolkit.Effects;
using Tolm.Core;
using static TransferAnimation;

namespace Game.Tests.Toolkit.Transfer;

public sealed class TransferAnimationTests : IDisposable
{
    // 5 ms frames against a 3 s flight: launches fall 0.1 s (/ 30) or 0.075 s (/ 40) apart, on whole frames.
    private const double Frame = 0.005;
    /// <summary>
    /// One flight lasts 3 / 0.005 = 600 frames, so frame 300 is its midpoint.
    /// </summary>
    private const float FlightTime = 3f;
    /// <summary>
    /// Both end points lie at y = 0 unless a test moves them, so the highest drawn y equals this
    /// arc height.
    /// </summary>
    private const float Height = 2f;

    private readonly TestEngine host = new();
    private readonly Transform from;
    private readonly Transform to;
    private readonly Mesh mesh = Primitives.CreateMesh(PrimitiveType.Cube);
    private readonly Material gold = new(new Color(1, 0.8f, 0)) { Name = "Gold" };
    /// <summary>
    /// Order log that also drives the stepping helpers, which count its "final" entries. A test
    /// that passes its own final callback to Fly has to add that entry itself.
    /// </summary>
    private readonly List<string> calls = [];

    /// <summary>
    /// xUnit builds a new instance for each test case, and field initialisers run before this body,
    /// so the host exists by the time the first GameObject is made.
    /// </summary>
    public TransferAnimationTests()
    {
        var camera = new GameObject("Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        camera.Transform.Position = new Vector3(5, 5, -20);
        from = new GameObject("From").Transform;
        to = new GameObject("To").Transform;
        to.Position = new Vector3(10, 0, 0);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The amount is rounded up and then capped: 2.5 gives 3 copies and 1000 gives 10. Flights
    /// below the limit launch every 3 / 30 = 0.1 s, those that reach it every 3 / 40 = 0.075 s. The
    /// row with one copy checks the count alone, as it has no gap to measure.
    /// </summary>
    [Theory]
    [InlineData(2.5, 3, 30f)]
    [InlineData(1000, 10, 40f)]
    [InlineData(10, 10, 40f)]
    [InlineData(1, 1, 30f)]
    public void Transfer_FliesTheAmountsCeilingUpToTheLimit_LaunchedAtTheSpacingOfAPartOrFullStream(double amount, int copies, float divisor)
    {
        UseSettings();
        var launches = new List<float>();

        Fly(amount, PerItemCallbackTiming.ON_BEGIN, perItem: () => launches.Add(Time.RealtimeSinceStartup));
        StepUntilLanded();

        Assert.Equal(copies, launches.Count);
        var spacing = FlightTime / divisor;
        for (var i = 1; i < launches.Count; i++)
        {
            // A launch can only happen on a frame, so a gap may be off by one 0.005 s frame; the
            // tolerance is just above that.
            Assert.Equal(spacing, launches[i] - launches[i - 1], 0.0051f);
        }

        Assert.Single(calls, "final");
    }

    [Theory]
    [InlineData(PerItemCallbackTiming.ON_BEGIN)]
    [InlineData(PerItemCallbackTiming.ON_FINISH)]
    public void PerItemCallbacks_FireAtEachLaunchOrLanding_AndTheFinalCallbackOnceWhenTheLastLands(PerItemCallbackTiming timing)
    {
        UseSettings();
        // Set through Fly's landed callback, which runs for ON_FINISH only. With ON_BEGIN it stays
        // -1, hence the condition around the comparison below.
        var lastLanding = -1;
        var launched = 0;
        var finalFrame = -1;

        Fly(
            4,
            timing,
            perItem: () =>
            {
                calls.Add("item");
                launched++;
            },
            final: () =>
            {
                calls.Add("final");
                finalFrame = Time.FrameCount;
            },
            landed: () => lastLanding = Time.FrameCount);

        host.Step(Frame);
        // One step is enough for the first launch but far from any landing, so only ON_BEGIN has
        // reported an item by now.
        Assert.Equal(timing == PerItemCallbackTiming.ON_BEGIN ? ["item"] : [], calls);
        StepUntilLanded();

        Assert.Equal(["item", "item", "item", "item", "final"], calls);
        if (timing == PerItemCallbackTiming.ON_FINISH)
        {
            // The final callback must come in the very frame of the last landing, not one step
            // later.
            Assert.Equal(lastLanding, finalFrame);
        }

        // The flight itself takes the flight time of scaled frame time.
        Assert.True(finalFrame * Frame >= FlightTime);
        // Flight records have to be given back once the last copy lands; a count above zero here
        // would mean a leak.
        Assert.Equal(0, TransferAnimation.instance.FlightsInUse);
    }

    /// <summary>
    /// Zero, a negative amount and NaN all yield no copies, yet a caller waiting on the final
    /// callback must still hear from it.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    public void NothingToFly_StillRunsTheFinalCallback_AtTheSchedulersNextStep(double amount)
    {
        UseSettings();

        Fly(amount, PerItemCallbackTiming.ON_BEGIN, perItem: () => calls.Add("item"));
        // The callback may not run inside CreateAnimation itself, so a caller can finish its own
        // set-up first.
        Assert.Empty(calls);

        host.Step(Frame);
        Assert.Equal(["final"], calls);
        // Ten further frames show that the callback is not repeated.
        host.StepFrames(10, Frame);
        Assert.Equal(["final"], calls);
        Assert.Equal(0, DrawnCopies());
    }

    [Fact]
    public void Copies_AreDrawnInstanced_FromTheirLaunchUntilTheyLand_WithoutAnySceneObject()
    {
        UseSettings();
        // This warm-up flight lets the effect create whatever it needs on first use, so the object
        // count taken after it is a steady baseline.
        Fly(1, PerItemCallbackTiming.ON_BEGIN);
        StepUntilLanded();
        var objects = EngineObject.FindObjectsOfType<Transform>(true).Length;

        Fly(10, PerItemCallbackTiming.ON_BEGIN);
        Assert.Equal(0, DrawnCopies());
        var seen = new List<int>();
        // The warm-up has already logged one "final", so the second entry marks the end of the
        // flight under test.
        while (calls.Count < 2)
        {
            host.Step(Frame);
            seen.Add(DrawnCopies());
            Assert.Equal(objects, EngineObject.FindObjectsOfType<Transform>(true).Length);
        }

        Assert.Equal(1, seen[0]);
        // All ten copies are in the air together: the last leaves after 9 * 0.075 = 0.675 s, long
        // before the first lands at 3 s.
        Assert.Equal(10, seen.Max());
        // The draw count is checked one step after the final callback, which leaves open what the
        // landing frame itself draws.
        host.Step(Frame);
        Assert.Equal(0, DrawnCopies());
        // The mesh keeps its entry in the dictionary after landing; only the batch list under it
        // is emptied.
        Assert.Empty(TransferAnimation.instance.renderBatches[mesh]);
    }

    [Fact]
    public void EverySubmesh_IsOneInstancedCall_AndASharedBatchDrawsWithItsFirstCopysMaterials()
    {
        UseSettings();
        mesh.SubMeshCount = 2;
        var silver = new Material(Color.White) { Name = "Silver" };
        var red = new Material(new Color(1, 0, 0)) { Name = "Red" };

        Fly(3, PerItemCallbackTiming.ON_BEGIN, materials: [gold, silver]);
        Fly(3, PerItemCallbackTiming.ON_BEGIN, materials: [red, red]);
        // 100 frames are 0.5 s. Three copies 0.1 s apart have all launched by about 0.2 s and none
        // has landed, so both flights contribute three copies each.
        host.StepFrames(100, Frame);

        var draws = Draws();
        Assert.Equal(2, draws.Count);
        // Both flights use the same mesh and so share one batch, whose first copy came from the
        // gold and silver flight. Red therefore appears in no draw, and each submesh is drawn once
        // with 3 + 3 = 6 instances.
        Assert.Equal([(0, gold), (1, silver)], draws.Select(d => (d.SubMesh, d.Material)));
        Assert.All(draws, d => Assert.Equal(6, d.Count));
    }

    [Fact]
    public void RenderOff_DrawsNothing_PlaysNoHapticsOrEffects_ButCallsBackAtTheSameMoments()
    {
        UseSettings();
        // Registered before both runs, so that a missing effect in the hidden run comes from
        // render being off and not from an empty effect slot.
        EndEffects();
        var drawn = Trace(render: true);
        var drawnEffects = EffectCount();
        var drawnPulses = Haptics.Pulses.Count;
        // The pulse list is static and would still hold the first run's pulses when the hidden run
        // is checked.
        Haptics.Clear();

        var hidden = Trace(render: false);

        // Launches are due on real time, which may round either side of a frame boundary.
        Assert.Equal(drawn.frames.Count, hidden.frames.Count);
        Assert.All(drawn.frames.Zip(hidden.frames), p => Assert.InRange(p.Second - p.First, -1, 1));
        Assert.True(drawn.maxDrawn > 0);
        Assert.Equal(0, hidden.maxDrawn);
        Assert.True(drawnPulses > 0);
        Assert.Empty(Haptics.Pulses);
        // Landing effects from the first run stay in the scene, so an unchanged total means that
        // the hidden run added none.
        Assert.Equal(drawnEffects, EffectCount());
    }

    [Fact]
    public void Landings_PlayTheCollectEndEffectForEvenCopies_AtTheTarget_AndRateLimitedHaptics()
    {
        UseSettings();
        EndEffects();

        Fly(10, PerItemCallbackTiming.ON_FINISH, haptics: true);
        StepUntilLanded();

        var effects = EngineObject.FindObjectsOfType<EndMarker>();
        // Every second landing plays the effect, so ten copies leave five markers.
        Assert.Equal(5, effects.Length);
        Assert.All(effects, e => Assert.Equal(to.Position, e.Transform.Position));
        var pulses = Haptics.Pulses;
        Assert.All(pulses, p => Assert.Equal(HapticType.Selection, p.Type));
        // Ten landings with at most nine pulses prove that some were held back by the rate limit,
        // without fixing how many.
        Assert.InRange(pulses.Count, 1, 9);
    }

    [Fact]
    public void CopiesFollowAMovingTarget_AndFlyAnArcOfTheSettingsHeight()
    {
        UseSettings();
        EndEffects();
        Fly(1, PerItemCallbackTiming.ON_FINISH);
        var peak = 0f;
        var frames = 0;
        while (calls.Count == 0)
        {
            // Frame 300 is 1.5 s, half of the flight. The new target has the same y, so the move
            // leaves the expected peak of 2 unchanged.
            if (++frames == 300)
            {
                to.Position = new Vector3(0, 0, 10);
            }

            host.Step(Frame);
            foreach (var draw in Draws())
            {
                peak = Math.Max(peak, draw.Matrices[0].Translation.Y);
            }
        }

        Assert.Equal(Height, peak, 0.01f);
        // The marker is placed where the copy landed, so it shows that the flight followed the
        // target instead of a position taken at launch.
        Assert.Equal(new Vector3(0, 0, 10), Assert.Single(EngineObject.FindObjectsOfType<EndMarker>()).Transform.Position);
    }

    [Fact]
    public void DestroyedTarget_LeavesTheCopiesAtItsLastPoint_AndEveryCallbackStillRuns()
    {
        UseSettings();
        EndEffects();
        var items = 0;
        Fly(4, PerItemCallbackTiming.ON_FINISH, perItem: () => items++);
        // After 0.5 s all four copies, launched 0.1 s apart, are in flight and none has landed.
        host.StepFrames(100, Frame);
        // Moving the target just before destroying it tells its last position (3, 0, 3) apart from
        // the (10, 0, 0) it had when the copies launched.
        to.Position = new Vector3(3, 0, 3);
        EngineObject.Destroy(to.GameObject);

        StepUntilLanded();

        Assert.Equal(4, items);
        Assert.Single(calls, "final");
        Assert.DoesNotContain(host.Log.Entries, e => e.Exception != null);
        Assert.All(EngineObject.FindObjectsOfType<EndMarker>(), e => Assert.Equal(new Vector3(3, 0, 3), e.Transform.Position));
    }

    [Fact]
    public void SourceDestroyedBeforeTheLaunches_LaunchesFromItsLastPoint()
    {
        UseSettings();
        from.Position = new Vector3(0, 5, 0);
        Fly(3, PerItemCallbackTiming.ON_BEGIN);
        // No step has run since Fly, so not even the first copy has launched when its source goes
        // away.
        EngineObject.Destroy(from.GameObject);

        host.Step(Frame);
        var first = Draws().Single().Matrices[0].Translation;
        StepUntilLanded();

        Assert.Equal(0f, first.X, 0.01f);
        // The arc only adds height, so the first drawn copy sits at the source's y = 5 or slightly
        // above it.
        Assert.True(first.Y >= 5f);
        Assert.Single(calls, "final");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void MissingSettings_LogOnce_AndTheFieldDefaultsServe()
    {
        // 32 is the value before the effect wakes; the first flight below brings it down to 10.
        Assert.Equal(32, MAX_DISPLAY_ITEMS);

        Fly(100, PerItemCallbackTiming.ON_BEGIN, perItem: () => calls.Add("item"));
        Fly(1, PerItemCallbackTiming.ON_BEGIN);
        // The flights overlap and end at different times, so the test waits for both final
        // callbacks.
        StepUntilFinals(2);

        Assert.Equal(10, MAX_DISPLAY_ITEMS);
        Assert.Equal(1.5f, animationTime);
        Assert.Equal(10, calls.Count(c => c == "item"));
        // Settings are looked up many times over two flights, but the missing asset may be
        // reported only once.
        Assert.Single(host.Errors);
        Assert.Contains("GameSettings", host.Errors.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_AreReadOnEveryAccess_AndTheLimitWhenTheEffectWakes()
    {
        var settings = UseSettings();
        Assert.Equal(32, MAX_DISPLAY_ITEMS);
        // Touching the instance wakes the effect, and that is the moment the limit is copied from
        // the settings. The height has no such copy, so a later change to the asset shows at once.
        _ = TransferAnimation.instance;
        Assert.Equal(10, MAX_DISPLAY_ITEMS);

        settings.transferAnimationHeight = 7;
        Assert.Equal(7, animationHeight);
    }

    [Fact]
    public void MissingTransform_IsAMisuse()
    {
        UseSettings();
        // The field still holds a reference, never a plain null, so the exception shows that a
        // destroyed transform counts as missing. DestroyImmediate makes that true before Fly is
        // called.
        EngineObject.DestroyImmediate(to.GameObject);

        Assert.Throws<ArgumentNullException>(() => Fly(1, PerItemCallbackTiming.ON_BEGIN));
    }

    /// <summary>
    /// The result is the wanted size 0.5 divided by one side: (1, 2, 4) gives 0.5 / 4 = 0.125. When
    /// no side is strictly largest, Z is used even if it is the smallest: (2, 2, 1) gives 0.5 / 1 =
    /// 0.5, not 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 1f)]
    [InlineData(2f, 1f, 1f, 0.25f)]
    [InlineData(1f, 2f, 1f, 0.25f)]
    [InlineData(1f, 2f, 4f, 0.125f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 2f, 1f, 0.5f)]
    public void FindMeshScale_ScalesTheLargestSide_TakingZOnTies(float x, float y, float z, float expected)
    {
        var box = new Mesh { Bounds = new Bounds(Vector3.Zero, new Vector3(x, y, z)) };

        Assert.Equal(new Vector3(expected), FindMeshScale(box, 0.5f));
    }

    /// <summary>
    /// The row at 1.5 pi lies beyond one half turn and checks that the angle is wrapped. The error
    /// allowed for the approximation is 0.002.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.1415927f / 2, 1f)]
    [InlineData(-3.1415927f / 2, -1f)]
    [InlineData(3.1415927f * 1.5f, -1f)]
    [InlineData(3.1415927f, 0f)]
    [InlineData(0.5f, 0.479f)]
    public void FastSin_IsCloseToTheSine(float x, float expected) => Assert.Equal(expected, FastSin(x), 0.002f);

    /// <summary>
    /// Call it before anything touches the effect's instance, or the limit is read without this
    /// asset. The returned object is the live one, so a test can change it afterwards.
    /// </summary>
    private GameSettings UseSettings()
    {
        var settings = DataAsset.CreateInstance<GameSettings>();
        settings.transferAnimationTime = FlightTime;
        settings.transferAnimationHeight = Height;
        settings.maxItemsPerTransferAnimation = 10;
        Resources.Add("GameSettings", settings);
        return settings;
    }

    /// <summary>
    /// Only starts the flight; the test has to step the host to make it move. The defaults log
    /// "final" on completion, and landed runs after perItem, for ON_FINISH only, because with
    /// ON_BEGIN the same callback signals a launch.
    /// </summary>
    private void Fly(
        double amount,
        PerItemCallbackTiming timing,
        Action? perItem = null,
        Action? final = null,
        Action? landed = null,
        bool render = true,
        bool haptics = false,
        Material[]? materials = null)
    {
        CreateAnimation(
            mesh,
            materials ?? [gold],
            new PositionRotationScale(Vector3.Zero, Quaternion.Identity, Vector3.One),
            amount,
            from,
            to,
            haptics,
            final ?? (() => calls.Add("final")),
            () =>
            {
                perItem?.Invoke();
                if (timing == PerItemCallbackTiming.ON_FINISH)
                {
                    landed?.Invoke();
                }
            },
            timing,
            render);
    }

    private (List<int> frames, int maxDrawn) Trace(bool render)
    {
        // The services made on first use start a frame late; both runs must find them running.
        calls.Clear();
        Fly(1, PerItemCallbackTiming.ON_BEGIN, render: render);
        StepUntilLanded();
        // Drops the warm-up's "final" entry, since the loop below runs until calls is no longer
        // empty.
        calls.Clear();
        // Frames are stored relative to this point, so that two runs made one after the other can
        // be compared.
        var start = Time.FrameCount;
        var frames = new List<int>();
        var maxDrawn = 0;
        Fly(6, PerItemCallbackTiming.ON_FINISH, perItem: () => frames.Add(Time.FrameCount - start), render: render, haptics: true);
        while (calls.Count == 0)
        {
            host.Step(Frame);
            maxDrawn = Math.Max(maxDrawn, DrawnCopies());
        }

        // The final callback's frame goes in last, giving seven entries for six copies.
        frames.Add(Time.FrameCount - start);
        return (frames, maxDrawn);
    }

    private void StepUntilLanded() => StepUntilFinals(1);

    private void StepUntilFinals(int count)
    {
        // The cap of 5000 frames, 25 s of flight time, turns a callback that never comes into a
        // failed assertion instead of an endless loop.
        for (var i = 0; i < 5000 && calls.Count(c => c == "final") < count; i++)
        {
            host.Step(Frame);
        }

        Assert.Equal(count, calls.Count(c => c == "final"));
    }

    /// <summary>
    /// Needs a frame that has already been recorded, and one with exactly one pass, since Single
    /// throws otherwise. Draws of other meshes are left out.
    /// </summary>
    private List<InstancedDraw> Draws() =>
        [.. host.Engine.Module<RenderModule>().Recording!.LastFrame!.Passes.Single().Instanced.Where(d => d.Mesh == mesh)];

    private int DrawnCopies()
    {
        var frame = host.Engine.Module<RenderModule>().Recording!.LastFrame;
        // Each copy appears once in every submesh's draw, so only submesh 0 is summed. Before the
        // first recorded frame the count is 0.
        return frame == null ? 0 : Draws().Where(d => d.SubMesh == 0).Sum(d => d.Count);
    }

    private static int EffectCount() => EngineObject.FindObjectsOfType<EndMarker>().Length;

    /// <summary>
    /// Puts a template carrying EndMarker into the collect-end slot. INSTANTIATE makes a new object
    /// for each play, so counting markers counts plays.
    /// </summary>
    private static void EndEffects()
    {
        var marker = EffectFixtures.Plain("Landing");
        marker.AddComponent<EndMarker>();
        EffectFixtures.Manager(f => EffectFixtures.Slot(f.collectEndEffect, marker, BaseFXManager.CreationMode.INSTANTIATE));
    }

    private sealed class EndMarker : Behaviour;
}
