/*
 * Checks that the harness holds frames back until background work has handed its result to the
 * main thread, so that results arrive on a predictable frame. Work is tracked either as a whole
 * through Run or from the point where an await resumes through Resume, and each result returns
 * through Post.
 */
namespace Engine.Tests.Threading;

public sealed class BackgroundWorkTests
{
    [Fact]
    public void TheHarnessClock_StandsStill_UntilAWorkerHasQueuedItsResult_AndFailsNamingIt_PastTheLimit()
    {
        // With no waiting time allowed, the first step fails at once while the worker is still
        // blocked.
        using var host = new EngineHarness { BackgroundWaitLimit = TimeSpan.Zero };
        using var release = new ManualResetEventSlim();
        int? takenAt = null;
        var worker = host.Engine.MainThread.Background.Run("slow worker", () =>
        {
            release.Wait();
            host.Engine.MainThread.Post(() => takenAt = host.Engine.Clock.FrameCount);
        });

        var failure = Assert.Throws<TimeoutException>(host.Step);
        Assert.Contains("slow worker", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, host.Engine.Clock.FrameCount);

        release.Set();
        // An upper limit, not a delay: the step goes on once the worker has posted its result.
        host.BackgroundWaitLimit = TimeSpan.FromSeconds(30);
        host.Step();

        Assert.Equal(1, takenAt);
        Assert.Equal(0, host.Engine.MainThread.Background.Count);
        Assert.True(worker.IsCompleted);
    }

    [Fact]
    public void AnAwaitResumedOffTheMainThread_CountsUntilItHasQueuedItsResult()
    {
        using var host = new EngineHarness();
        var reading = new TaskCompletionSource<int>();
        int? seen = null;
        async Task Follow()
        {
            var value = await host.Engine.MainThread.Background.Resume(reading.Task, "follow").ConfigureAwait(false);
            host.Engine.MainThread.Post(() => seen = value);
        }

        _ = Follow();
        host.Engine.MainThread.Post(() => reading.SetResult(7));
        host.Settle();
        // Settling must not deliver the value; that takes a frame.
        Assert.Null(seen);
        host.Step();

        Assert.Equal(7, seen);
    }
}
