/*
 * Loads each development scene at several window sizes, portrait and landscape, and checks that
 * the rectangle of each active graphic lies inside the window.
 */
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content;

public class ScreenFitTests
{
    [Theory]
    [InlineData(UIDemoScene.Name, 540, 960)]
    [InlineData(UIDemoScene.Name, 1280, 720)]
    [InlineData(UIDemoScene.Name, 800, 600)]
    [InlineData(ScreensScene.Name, 540, 960)]
    [InlineData(ScreensScene.Name, 1280, 720)]
    [InlineData(ScreensScene.Name, 800, 600)]
    [InlineData(GameScene.Name, 540, 960)]
    [InlineData(GameScene.Name, 1280, 720)]
    [InlineData(GameScene.Name, 720, 1600)]
    public void EveryDrawnElementOfTheDevelopmentScreens_LiesInsideTheWindow(string scene, int width, int height)
    {
        using var harness = new EngineHarness();
        SceneList.Register(harness.Engine);
        // The size is set before the scene loads, so the layout is built for it from the start.
        harness.Engine.Module<RenderModule>().SetScreenSize(width, height);
        harness.Engine.Scenes.Load(scene);

        // Long enough for the screen's show animation to end, short of the start screen riding off.
        harness.StepUntilGameTime(1.5);

        var drawn = EngineObject.FindObjectsOfType<Graphic>().Where(g => g.IsActiveAndEnabled).ToList();
        // Without this, a scene that draws nothing would pass the loop below.
        Assert.NotEmpty(drawn);
        foreach (var graphic in drawn)
        {
            var rect = graphic.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // Half a pixel of slack on each side allows for rounding: at width 540 a right edge of
            // 540.5 still passes.
            Assert.True(
                rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f,
                $"{graphic.GameObject.Name} at {rect} leaves the {width} x {height} window");
        }
    }
}
