using System.Globalization;
using Coaster.Bench.UI;
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content.Game;

/// <summary>The game scene's steady frames, headless with the UI walked onto a canvas that keeps nothing, one by one.</summary>
[Collection(AllocationCollection.Name)]
public sealed class GameFrameAllocationTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    /// <remarks>
    /// The SDK stores the game seconds once a second; the preference store's write of them allocates nothing either,
    /// so no frame does.
    /// </remarks>
    [Fact]
    public void SteadyMenuAndMidRideFrames_AllocateNothing()
    {
        using var game = new SceneHarness(GameScene.Name, data.Path, consented: true);
        game.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        game.Engine.Module<RenderModule>().UseBackend(new SilentBackend());

        // The SDK's start (its core, the consent reading, the ads loading) settles within ten seconds.
        game.StepFrames(60 * 10);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        AssertSteady(game, 120);

        GameEvents.EnterGameplay();
        game.StepFrames(120);
        AssertSteady(game, 120);
        Assert.False(Rollercoaster.instance!.isCrashed, "the ride crashed before the frames were counted");
    }

    /// <remarks>
    /// A returning player with every seat bought rides once, then the second ride is counted frame by frame from the
    /// tap to the results. Riding frames allocate nothing, their physics steps included; after the crash the physics
    /// steps (Jitter's and its contact calls') are counted apart, and no other frame allocates either, not even those
    /// that show the flag's new distance when the camera settles and the results' distance and money when they arrive.
    /// </remarks>
    [Fact]
    public void AFullTrainRide_AllocatesNothingOutsideItsPhysicsSteps()
    {
        using (var first = new EngineHarness(SceneHarness.Frame, root: data.Path))
        {
            Prefs.SetString("upgrade.passengers", "{\"level\":39}");
        }

        using var game = new SceneHarness(GameScene.Name, data.Path, consented: true);
        game.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        game.Engine.Module<RenderModule>().UseBackend(new SilentBackend());
        var physics = new PhysicsBytes();
        game.Engine.AddModule(physics.Before);
        game.Engine.AddModule(physics.After);
        game.StepFrames(60 * 10);
        Assert.Equal(GameData.Seats, Rollercoaster.instance!.numPassengers);
        var crash = EngineObject.FindObjectOfType<RideCrashManager>()!;
        Ride(_ => game.Step());
        var (lastDistance, lastMoney) = (RideCrashManager.farthestDistance, RideCrashManager.moneyEarned);
        GameEvents.EnterReset();
        game.StepFrames(60);

        var found = new List<string>();
        var riding = new List<string>();
        var frames = Ride(frame =>
        {
            physics.Bytes = 0;
            var following = crash.isCameraActive;
            var arriving = GameEvents.state != GameEvents.State.COMPLETE;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var all = GC.GetAllocatedBytesForCurrentThread() - before;
            var outside = all - physics.Bytes;
            var crashed = Rollercoaster.instance!.isCrashed;
            if (!crashed && frame >= 20 && all != 0)
            {
                riding.Add($"frame {frame}: {all} B ({physics.Bytes} B in physics)");
            }

            if (outside != 0)
            {
                var settled = following && !crash.isCameraActive;
                var arrived = arriving && GameEvents.state == GameEvents.State.COMPLETE;
                found.Add($"frame {frame}{(crashed ? " (crashed)" : "")}{(settled ? " (settled)" : "")}{(arrived ? " (results)" : "")}: {outside} B");
            }
        });

        Assert.True(frames > 600, $"the ride took {frames} frames");
        Assert.True(riding.Count == 0, "riding frames allocate: " + string.Join(", ", riding));
        Assert.True(found.Count == 0, $"{found.Count} of {frames} frames allocate outside physics: " + string.Join(", ", found));

        // The texts really changed: the second ride lands elsewhere and earns other money than the first.
        Assert.NotEqual(lastDistance, RideCrashManager.farthestDistance);
        Assert.NotEqual(Math.Round(lastMoney), Math.Round(RideCrashManager.moneyEarned));
        var flag = crash.distanceFlag!.GetComponentInChildren<TextMesh>()!;
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{RideCrashManager.farthestDistance}m"), flag.Text);
    }

    /// <summary>Rides from the tap to 30 frames past the results, one call a frame; answers the frames stepped.</summary>
    private static int Ride(Action<int> step)
    {
        GameEvents.EnterGameplay();
        var frame = 0;
        for (var after = 0; frame < 60 * 60 && after < 30; frame++)
        {
            step(frame);
            after += GameEvents.state == GameEvents.State.COMPLETE ? 1 : 0;
        }

        return frame;
    }

    private static void AssertSteady(EngineHarness game, int count)
    {
        var (others, seconds) = AllocatingFrames(game, count);
        Assert.Equal([], others);
        Assert.True(seconds.Count == 0, "game-second frames: " + string.Join(", ", seconds));
    }

    /// <summary>What the physics stage allocates in a frame: its module, between two markers around it.</summary>
    private sealed class PhysicsBytes
    {
        private long start;

        public PhysicsBytes()
        {
            Before = new Marker(this, begin: true);
            After = new Marker(this, begin: false);
        }

        public long Bytes { get; set; }

        public EngineModule Before { get; }

        public EngineModule After { get; }

        private sealed class Marker(PhysicsBytes owner, bool begin) : EngineModule
        {
            public override int Order => begin ? 99 : 101;

            protected override void OnFixedStep(float deltaTime)
            {
                if (begin)
                {
                    owner.start = GC.GetAllocatedBytesForCurrentThread();
                }
                else
                {
                    owner.Bytes += GC.GetAllocatedBytesForCurrentThread() - owner.start;
                }
            }
        }
    }

    /// <summary>The frames among the next <paramref name="count"/> that allocated, apart from those that stored a game second, with their bytes.</summary>
    private static (List<string> Others, List<long> Seconds) AllocatingFrames(EngineHarness game, int count)
    {
        var found = new List<string>(count);
        var seconds = new List<long>(count);
        for (var frame = 0; frame < count; frame++)
        {
            var stored = Tolm.Ads.SDKManager.timeInGame;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0)
            {
                continue;
            }

            if (Tolm.Ads.SDKManager.timeInGame != stored)
            {
                seconds.Add(bytes);
            }
            else
            {
                found.Add($"frame {frame}: {bytes} B");
            }
        }

        return (found, seconds);
    }
}
