using Coaster.Content;
using Engine;

namespace Coaster.Tests;

/// <summary>The test harness with the game's scenes registered and one of them loaded; frames of 1/60 s.</summary>
internal sealed class SceneHarness : EngineHarness
{
    public const double Frame = 1.0 / 60;

    public SceneHarness(string scene, int seed = 1)
        : base(Frame, seed)
    {
        SceneList.Register(Engine);
        Engine.Scenes.Load(scene);
    }
}
