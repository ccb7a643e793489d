using Coaster.Content;
using Engine;

namespace Coaster.Bench.Content;

/// <summary>The game scene with every passenger level bought, ridden until all ten carts and forty passengers crash.</summary>
internal static class GameCrashScene
{
    /// <summary>A headless game past the crash's launches and ejections, into the tumbling pile.</summary>
    public static EngineHarness AfterCrash(int framesAfter = 150)
    {
        var host = new EngineHarness(GameScene.FixedStep, seed: 1, captureLog: false);
        SceneList.Register(host.Engine);

        // A returning player: no consent popup pauses the measured frames.
        Coaster.Sdk.StoredConsent.GrantAll();
        host.Engine.Scenes.Load(GameScene.Name);
        host.Step();
        var coaster = Rollercoaster.instance!;
        while (coaster.AddPassenger())
        {
        }

        GameEvents.EnterGameplay();
        for (var i = 0; i < 3000 && !coaster.isCrashed; i++)
        {
            host.Step();
        }

        host.StepFrames(framesAfter);
        return host;
    }

    /// <summary>A Jitter world stepped alone by one fixed step, in as many equal steps as the engine splits it into.</summary>
    public static void StepLikeTheEngine(Jitter2.World world, float maxStepSeconds, bool workers)
    {
        var steps = (int)MathF.Ceiling((GameScene.FixedStep / maxStepSeconds) - 1e-4f);
        for (var i = 0; i < steps; i++)
        {
            world.Step(GameScene.FixedStep / steps, workers);
        }
    }

    /// <summary>
    /// The fixed-step stage of a frame alone: the behaviours' fixed-step calls, then the modules' fixed step (pose
    /// sync, the Jitter steps, pose write-back, contact and trigger calls), without the frame's updates and drawing.
    /// </summary>
    public static void FixedStep(EngineHarness host)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Lifecycle.Walk(engine.Lifecycle.FixedUpdates, static b => b.CallFixedUpdate());
        foreach (var module in engine.Modules)
        {
            module.OnFixedStep(GameScene.FixedStep);
        }
    }
}
