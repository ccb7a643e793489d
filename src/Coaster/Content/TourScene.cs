using Engine;

namespace Coaster.Content;

/// <summary>Development scene "tour": the game scene played by touch through its whole loop (<see cref="GameTour"/>).</summary>
public static class TourScene
{
    public const string Name = "tour";

    public static void Build(Scene scene)
    {
        GameScene.Build(scene);
        new GameObject("Game Tour").AddComponent<GameTour>();
    }
}
