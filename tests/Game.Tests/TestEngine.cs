using Engine;

namespace Game.Tests;

/// <summary>The game tests' harness: frames of a quarter second, so timed behaviour is quick to step through.</summary>
internal sealed class TestEngine() : EngineHarness(Frame)
{
    public const double Frame = 0.25;
}
