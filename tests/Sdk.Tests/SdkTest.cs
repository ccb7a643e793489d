using Engine;

namespace Sdk.Tests;

/// <summary>A test with its own headless engine, so the SDK's per-engine state (logger, catalogue, queue) is its own.</summary>
public abstract class SdkTest : IDisposable
{
    protected EngineHarness host { get; } = new();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            host.Dispose();
        }
    }
}
