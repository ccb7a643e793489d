using Engine;

namespace Sdk.Tests;

/// <summary>A test with its own headless engine, so the SDK's per-engine state (logger, catalogue, queue) is its own.</summary>
public abstract class SdkTest : IDisposable
{
    protected EngineHarness host { get; } = new();

    /// <summary>Waits for work on other threads (a download, a callback); the bound only keeps a broken test from hanging the run.</summary>
    protected static void WaitUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30)), "The work on other threads did not finish.");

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
