namespace Engine.Tests.Libraries;

/// <summary>The library tests' harness, optionally acting as if it had a window.</summary>
internal sealed class TestEngine(bool headless = true) : EngineHarness(headless: headless)
{
}
