using Coaster.Content;
using Engine;

namespace Coaster.Tests;

/// <summary>The test harness with the game's scenes registered and one of them loaded; frames of 1/60 s.</summary>
internal class SceneHarness : EngineHarness
{
    public const double Frame = 1.0 / 60;

    /// <param name="root">Another run's folders, as the app's next launch.</param>
    public SceneHarness(string scene, string? root = null, int seed = 1)
        : base(Frame, seed, root: root)
    {
        SceneList.Register(Engine);
        Engine.Scenes.Load(scene);
    }
}
