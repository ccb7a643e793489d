namespace Engine.Tests;

/// <summary>The engine tests' harness: frames of 1/60 s; not headless acts as if a window were open.</summary>
public sealed class TestEngine(string? root = null, int seed = 1, bool headless = true) : EngineHarness(Frame, seed, root, headless)
{
    public const double Frame = 1.0 / 60.0;

    public void Steps(int count) => StepFrames(count);

    public void Steps(int count, double seconds) => StepFrames(count, seconds);
}
