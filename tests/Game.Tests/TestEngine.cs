using Engine;

namespace Game.Tests;

/// <summary>
/// The game tests' harness: frames of a quarter second, so timed behaviour is quick to step through; on a fresh
/// folder, or on the given one when a second engine reads what the first saved.
/// </summary>
internal sealed class TestEngine(string? root = null) : EngineHarness(Frame, root: root)
{
    public const double Frame = 0.25;
}
