using Engine;

namespace Platform.Tests;

/// <summary>The platform tests' harness.</summary>
internal sealed class TestEngine() : EngineHarness()
{
}
