/*
 * Checks that work posted to the main thread queue runs on the thread that steps the engine, at
 * the next frame and in order. Posts come from worker threads, from inside a running item and from
 * an await whose task completes elsewhere. Nothing posted may run before Step is called, so the
 * tests look at their results both before and after it.
 */
namespace Engine.Tests.Threading;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public async Task WorkPostedFromManyThreads_RunsOnTheMainThreadAtTheNextFrame_InPostOrderPerThread()
    {
        var queue = test.Engine.MainThread;
        // A plain list is enough: the workers only post, and the additions run one after another
        // during the step.
        var ran = new List<(int Thread, int Index, int RunThread)>();
        var workers = Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // A for loop has one variable for all its rounds, so without this copy the delayed
                // lambdas would all see its final value, 500.
                var index = i;
                queue.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        await Task.WhenAll(workers);
        Assert.Empty(ran);

        test.Step();

        Assert.Equal(4000, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.RunThread));
        // Order is checked within each worker only, as posts from different workers may
        // interleave. GroupBy keeps the order of the items inside a group.
        foreach (var group in ran.GroupBy(r => r.Thread))
        {
            Assert.Equal(Enumerable.Range(0, 500), group.Select(r => r.Index));
        }
    }

    [Fact]
    public void WorkPostedWhileDraining_WaitsForTheNextFrame()
    {
        var queue = test.Engine.MainThread;
        var order = new List<string>();
        queue.Post(() =>
        {
            order.Add("first");
            // Posted while the queue is being emptied, so it must wait for the next step;
            // otherwise an item that keeps posting itself could hold up the frame forever.
            queue.Post(() => order.Add("second"));
        });

        test.Step();
        Assert.Equal(["first"], order);
        test.Step();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public async Task AwaitInsideAFrame_ResumesOnTheMainThreadAtTheNextFrame()
    {
        var host = new GameObject("h").AddComponent<AwaitingHost>();
        // Runs Start as far as its await.
        test.Step();
        Assert.Equal("started", host.state);

        // Finish the awaited work on another thread; the continuation must wait for the next frame.
        await Task.Run(() => host.work.SetResult());
        Assert.Equal("started", host.state);
        test.Step();

        Assert.Equal("resumed", host.state);
        Assert.Equal(Environment.CurrentManagedThreadId, host.resumedOn);
    }

    [Fact]
    public void AThrowingItem_IsLogged_AndTheRestRun()
    {
        var ran = false;
        test.Engine.MainThread.Post(() => throw new InvalidOperationException("bad"));
        test.Engine.MainThread.Post(() => ran = true);

        test.Step();

        Assert.True(ran);
        Assert.Single(test.Log.Errors);
    }

    public sealed class AwaitingHost : Behaviour
    {
        public string state = "";
        public int resumedOn;
        /// <summary>
        /// The option keeps SetResult from running continuations inline on the thread that calls
        /// it.
        /// </summary>
        public readonly TaskCompletionSource work = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async void Start()
        {
            state = "started";
            // Resuming on the captured context is what brings the rest of the method back through
            // the main thread.
            await work.Task.ConfigureAwait(true);
            state = "resumed";
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }
}
