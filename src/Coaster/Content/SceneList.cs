/*
 * Pairs each scene's name with the method that builds it and hands the pairs to the engine.
 * Register only stores the builders under their names, then installs the SDK startup on the same
 * engine.
 */
using Engine;

namespace Coaster.Content;

/// <summary>Every scene of the game, by name, as the editor's build list held them.</summary>
public static class SceneList
{
    /// <summary>
    /// Holds method groups, so creating the list builds no scene. A new scene needs an entry here
    /// to be registered by the loop below.
    /// </summary>
    public static IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; } =
    [
        (GameScene.Name, GameScene.Build),
        (DemoScene.Name, DemoScene.Build),
        (CameraScene.Name, CameraScene.Build),
        (EffectsScene.Name, EffectsScene.Build),
        (UIDemoScene.Name, UIDemoScene.Build),
        (ScreensScene.Name, ScreensScene.Build),
        (UpgradeScene.Name, UpgradeScene.Build),
        (WorldScene.Name, WorldScene.Build),
        (ResourcesScene.Name, ResourcesScene.Build),
        (SpawnerScene.Name, SpawnerScene.Build),
        (CombatScene.Name, CombatScene.Build),
        (ArenaScene.Name, ArenaScene.Build),
        (QuestsScene.Name, QuestsScene.Build),
        (TrackScene.Name, TrackScene.Build),
        (RideScene.Name, RideScene.Build),
        (TourScene.Name, TourScene.Build),
        (AdTourScene.Name, AdTourScene.Build),
        (SdkScene.Name, SdkScene.Build),
    ];

    public static void Register(GameEngine engine)
    {
        // Rejects a null engine before anything is registered.
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (name, build) in Scenes)
        {
            engine.Scenes.Register(name, build);
        }

        Sdk.CoreStartup.Install(engine);
    }
}
