/*
 * Runs the screens scene along one timeline and checks the start panel, the overlay text and the
 * game state at successive moments. Frames are stepped at a fixed 1/60 s, so each check depends on
 * the time spent by the steps before it.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests;

public class ScreensSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void The_start_screen_pops_in_rides_off_for_a_countdown_and_comes_back_on_reset()
    {
        using var engine = new GameEngine(new EngineOptions { Folders = AppFolders.UnderRoot(DemoSceneTests.TempDir()), Seed = 1 });
        SceneList.Register(engine);
        engine.Scenes.Load(ScreensScene.Name);
        // Ten frames make about 0.17 s, which catches the panel while it is still growing: its
        // scale lies between 0.2 and 0.8 here and is 1 a second later.
        engine.StepFrames(10, Frame);
        var panel = GameObject.Find("Panel")!;
        Assert.True(panel.ActiveSelf);
        Assert.InRange(panel.Transform.LocalScale.X, 0.2f, 0.8f);
        Assert.Contains(Overlay(engine), c => c.StartsWith("text START", StringComparison.Ordinal));

        engine.StepSeconds(1, Frame);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        engine.StepSeconds(2, Frame);
        Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
        Assert.False(panel.ActiveSelf);
        Assert.Contains(Overlay(engine), c => c.StartsWith("text :0", StringComparison.Ordinal));

        // About 6.2 s have run in all, and the game is back at the menu without the test having
        // sent any input.
        engine.StepSeconds(3, Frame);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(engine.LogCapture!.Errors);
    }

    private static IReadOnlyList<string> Overlay(GameEngine engine) => engine.Module<RenderModule>().Recording!.OverlayCalls;
}
