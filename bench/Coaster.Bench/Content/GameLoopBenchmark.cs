using BenchmarkDotNet.Attributes;
using Coaster.Bench.UI;
using Coaster.Content;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>
/// The game scene headless at 60 frames a second: a whole ride from the menu's tap to the results screen (its game
/// time over the measured time is the multiple of real time), and one steady frame in the menu and one mid-ride
/// (before the crash), with their allocations; for the first train (one rider) and the largest the upgrades allow
/// (passenger level 39: forty riders in ten carts). The UI is laid out and walked onto a canvas that keeps nothing.
/// </summary>
/// <remarks>
/// Mid-ride frames are the same stretch of a ride every iteration, each ride started from the menu after the one
/// before reached its results: a ride reset at its crash would leave its carts' launch timers running into the next,
/// whose train would then leave the station as a crash.
/// </remarks>
[MemoryDiagnoser]
public class GameLoopBenchmark
{
    private const double Frame = 1.0 / 60;

    /// <summary>Mid-ride frames measured start this far into the ride; the full train crashes after about 360.</summary>
    private const int RideFrames = 120;

    /// <summary>Mid-ride frames measured per iteration.</summary>
    private const int MidRideFrames = 120;

    private EngineHarness ride = null!;
    private EngineHarness menu = null!;
    private EngineHarness midRide = null!;

    /// <summary>Game seconds of the last whole ride, printed once so the multiple can be worked out.</summary>
    public static double RideSeconds { get; private set; }

    [Params(0, 39)]
    public int PassengerLevel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        menu = Game();
        menu.StepFrames(180);
        midRide = Game();
        midRide.StepFrames(90);
    }

    /// <summary>Finishes and collects the ride before (drawing nothing but the canvas), and rides to the measured frames.</summary>
    [IterationSetup(Target = nameof(MidRideFrame))]
    public void ToMidRide()
    {
        midRide.Engine.MakeCurrent();
        RideReset.ToMenu(midRide);
        GameEvents.EnterGameplay();
        midRide.StepFrames(RideFrames);
    }

    [IterationSetup(Target = nameof(WholeRide))]
    public void RideSetup()
    {
        ride = Game();
        ride.StepFrames(90);
    }

    [IterationCleanup(Target = nameof(WholeRide))]
    public void RideCleanup() => ride.Dispose();

    [GlobalCleanup]
    public void Cleanup()
    {
        menu.Dispose();
        midRide.Dispose();
        Console.WriteLine($"// A whole ride with passenger level {PassengerLevel} is {RideSeconds:F2} s of game time.");
    }

    [Benchmark]
    public void WholeRide()
    {
        var start = ride.Engine.Clock.GameTime;
        GameEvents.EnterGameplay();
        for (var i = 0; i < 60 * 60 && GameEvents.state != GameEvents.State.COMPLETE; i++)
        {
            ride.Step();
        }

        ride.StepFrames(30);
        RideSeconds = ride.Engine.Clock.GameTime - start;
    }

    [Benchmark]
    public void MenuFrame() => menu.Step();

    /// <summary>A frame on the way down, every cart and rider moving (the mean of the stretch measured).</summary>
    [Benchmark(OperationsPerInvoke = MidRideFrames)]
    public void MidRideFrame()
    {
        for (var i = 0; i < MidRideFrames; i++)
        {
            midRide.Step();
        }

        if (Rollercoaster.instance!.isCrashed)
        {
            throw new InvalidOperationException("The ride crashed inside the measured frames.");
        }
    }

    private EngineHarness Game()
    {
        var host = new EngineHarness(Frame, seed: 1, captureLog: false);
        SceneList.Register(host.Engine);

        // A returning player: no consent popup pauses the measured frames.
        Coaster.Sdk.StoredConsent.GrantAll();
        host.Engine.Scenes.Load(GameScene.Name);
        host.Engine.Module<RenderModule>().SetScreenSize(540, 960);
        host.Engine.Module<RenderModule>().UseBackend(new SilentBackend());
        if (PassengerLevel > 0)
        {
            // Bought in the menu: the coaster seats the riders at once.
            host.Step();
            RollercoasterManager.instance!.numPassengersUpgrade!.SetLevel(PassengerLevel);
        }

        return host;
    }
}
