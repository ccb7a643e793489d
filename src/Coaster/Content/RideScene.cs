using Engine;

namespace Coaster.Content;

/// <summary>Development scene "ride": the game scene riding on its own, a ride shortly after each menu and back to the menu after each.</summary>
public static class RideScene
{
    public const string Name = "ride";

    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        var crash = EngineObject.FindObjectsOfType<RideCrashManager>().Single();
        crash.GameObject.AddComponent<RideLoop>();
    }
}
