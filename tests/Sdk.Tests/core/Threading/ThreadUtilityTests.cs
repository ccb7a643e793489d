/*
 * Checks how work reaches the main thread. A callback given to ExecuteOnMainThread from another
 * thread waits for the next host.Step or an explicit InvokeAwaitingCallbacks, while one given on
 * the main thread runs inside the call. The test thread calls host.Step and so plays the main
 * thread. FromWorker queues from a real second thread and joins it, so the callbacks are waiting
 * before the test goes on. The RunMethodInThread tests read the order of the log lines to see when
 * the target, its result and the follow-up callback ran.
 */
using System.Collections.Concurrent;
using Engine;
using Maltrove;
using Maltrove.Utility;

namespace Sdk.Tests.core.Threading;

public sealed class ThreadUtilityTests : SdkTest
{
    [Fact]
    public void CallbacksFromManyThreads_RunOnceEach_OnTheMainThread_AtTheNextFrame_InOrderPerThread()
    {
        host.Step();
        const int producers = 8;
        const int perProducer = 250;
        var ran = new ConcurrentQueue<(int Producer, int Index, int Thread)>();
        // The barrier releases the eight threads together, so that their calls compete for the
        // queue.
        using var start = new Barrier(producers);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perProducer; i++)
            {
                // The lambda runs after the loop has ended. Without this copy it would read the
                // shared loop variable, and each index would come out as 250.
                var index = i;
                ThreadUtility.ExecuteOnMainThread(() => ran.Enqueue((p, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // The workers have ended, yet nothing ran: queueing alone must not start a callback.
        Assert.Empty(ran);
        host.Step();

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal(producers * perProducer, ran.Count);
        Assert.All(ran, r => Assert.Equal(main, r.Thread));
        foreach (var group in ran.GroupBy(r => r.Producer))
        {
            // GroupBy keeps the order within a group, so this proves 0 to 249 in sequence for one
            // producer. The order between producers is left open.
            Assert.Equal(Enumerable.Range(0, perProducer), group.Select(r => r.Index));
        }

        // A second frame must find the queue empty; the count stays at 8 * 250 = 2000.
        host.Step();
        Assert.Equal(producers * perProducer, ran.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ACallbackQueuedDuringTheDrain_RunsAtTheFollowingFrame()
    {
        var order = new List<string>();
        void Second() => order.Add("second");
        FromWorker(() =>
        {
            order.Add("first");
            // This runs on the main thread, where ExecuteOnMainThread would call Second at once.
            // Subscribing to the event directly puts it in the queue while that queue is being
            // drained.
            ThreadUtility.AwaitingCallbacks += Second;
        });

        host.Step();
        Assert.Equal(["first"], order);
        host.Step();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void OnTheMainThread_TheCallbackRunsInsideTheCall()
    {
        host.Step();
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
        Assert.True(ThreadUtility.IsMainThread);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void BeforeAnyDispatch_ARecordedMainThread_RunsInline_WithTheWarning()
    {
        Assert.False(ThreadUtility.IsMainThread);
        // No frame has run yet, so the thread must be recorded by hand. The callback then runs
        // inline, but with a warning, as nothing has drained the queue so far.
        ThreadUtility.SetMainThreadId();
        var ran = false;

        ThreadUtility.ExecuteOnMainThread(() => ran = true);

        Assert.True(ran);
        Assert.Contains("ThreadUtility.InvokeAwaitingCallbacks", Assert.Single(host.Log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void AThrowingCallback_IsLogged_AndTheDrainGoesOn()
    {
        var after = false;
        // The order matters: the throwing callback comes first, so the second one runs only if the
        // drain survives it.
        FromWorker(() => throw new InvalidOperationException("broken"), () => after = true);

        host.Step();

        Assert.True(after);
        Assert.StartsWith("InvalidOperationException: broken", Assert.Single(host.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void AnExplicitDrain_RunsWhatWasQueued_AndTheEngineStageFindsNothingLeft()
    {
        var runs = 0;
        FromWorker(() => runs++);

        ThreadUtility.InvokeAwaitingCallbacks();
        host.Step();

        Assert.Equal(1, runs);
    }

    [Fact]
    public void WorkerResultsAndSdkLogLines_ReachTheEngineLog_InOrder()
    {
        host.Step();
        // The follow-up callback is called on the worker, so its log line waits for the next step
        // and lands after the success line. Join makes sure it is queued before that step.
        ThreadUtility.RunMethodInThread(Work, () => ThreadUtility.ExecuteOnMainThread(() => Log.Info("back on main"))).Join();
        host.Step();
        ThreadUtility.RunMethodInThread(Broken, null).Join();
        ThreadUtility.RunMethodInThread(null, null).Join();

        var lines = host.Log.Entries.Select(e => e.Message).ToList();
        Assert.Equal(
            ["[Thread / Work] Started", "working", "[Thread / Work] Result: Success", "back on main", "[Thread / Broken] Started"],
            lines.Take(5));
        // The entry goes on with the exception's details, so just its start is compared.
        Assert.StartsWith("Exception while executing thread:\nSystem.InvalidOperationException: bad", lines[5], StringComparison.Ordinal);
        Assert.EndsWith("Result: Unexpected error", lines[6], StringComparison.Ordinal);
        Assert.Equal("Target method passed to the thread is null", lines[7]);
    }

    [Fact]
    public async Task AnAsyncTarget_IsAwaited_AndACancelledTaskIsItsOwnResult()
    {
        var done = new TaskCompletionSource();
        static async Task Cancelled()
        {
            await Task.Yield();
            // An OperationCanceledException that leaves an async method puts its task in the
            // cancelled state, not the faulted one.
            throw new OperationCanceledException();
        }

        // The callback completes the awaited task, so it must run after a cancellation too. The
        // last log entry is read right afterwards, which needs the result line to be written
        // before the callback is called.
        ThreadUtility.RunMethodInThreadAsync(Cancelled, done.SetResult);
        await done.Task;

        Assert.EndsWith("Result: Async task cancelled.", host.Log.Entries[^1].Message, StringComparison.Ordinal);
    }

    private static void Work() => Log.Info("working");

    private static void Broken() => throw new InvalidOperationException("bad");

    private static void FromWorker(params Action[] callbacks)
    {
        var worker = new Thread(() =>
        {
            foreach (var callback in callbacks)
            {
                ThreadUtility.ExecuteOnMainThread(callback);
            }
        });
        worker.Start();
        // Without the join a test could step the frame before the callbacks are queued.
        worker.Join();
    }
}
