using Engine;

namespace Coaster.Content;

/// <summary>Every scene of the game, by name, as the editor's build list held them.</summary>
public static class SceneList
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.Register(CameraScene.Name, CameraScene.Build);
        engine.Scenes.Register(EffectsScene.Name, EffectsScene.Build);
        engine.Scenes.Register(UIDemoScene.Name, UIDemoScene.Build);
        engine.Scenes.Register(ScreensScene.Name, ScreensScene.Build);
        engine.Scenes.Register(SdkScene.Name, SdkScene.Build);
        Sdk.CoreStartup.Install(engine);
    }
}
