/*
 * Steps the screens scene along its timeline without input: the start panel grows in, gives way to
 * a countdown during play and returns at the menu. The checks depend on the time added up by the
 * earlier steps.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public class ScreensSceneTests
{
    [Fact]
    public void TheStartScreen_PopsInRidesOffForACountdown_AndComesBackOnReset()
    {
        using var test = new SceneHarness(ScreensScene.Name);
        test.StepFrames(10);
        var panel = GameObject.Find("Panel")!;
        Assert.True(panel.ActiveSelf);
        // Ten frames in, the panel must be caught part way through growing; a second later it has
        // full size.
        Assert.InRange(panel.Transform.LocalScale.X, 0.2f, 0.8f);
        Assert.Contains(Overlay(test), c => c.StartsWith("text START", StringComparison.Ordinal));

        test.Engine.StepSeconds(1, SceneHarness.Frame);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        test.Engine.StepSeconds(2, SceneHarness.Frame);
        Assert.Equal(GameEvents.State.PLAYING, GameEvents.state);
        Assert.False(panel.ActiveSelf);
        Assert.Contains(Overlay(test), c => c.StartsWith("text :0", StringComparison.Ordinal));

        test.Engine.StepSeconds(3, SceneHarness.Frame);
        Assert.Equal(GameEvents.State.MENU, GameEvents.state);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(test.Errors);
    }

    /// <summary>
    /// The overlay's draw calls as text, which lets the test read the words on screen.
    /// </summary>
    private static IReadOnlyList<string> Overlay(EngineHarness test) => test.Engine.Module<RenderModule>().Recording!.OverlayCalls;
}
