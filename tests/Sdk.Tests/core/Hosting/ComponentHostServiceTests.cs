/*
 * Checks ComponentHostService, which uses one "ComponentHost" object to turn engine frames and
 * application events into service events, delayed calls and routines. The constructor runs a frame
 * and starts the service; each test then moves the engine by hand while its callbacks write to the
 * journal, so the journal's content and order are what is checked. Work from other threads goes
 * through ThreadUtility and is drained by the host between the tick and the late tick.
 */
using System.Collections;
using Engine;
using Maltrove;
using Maltrove.Hosting;
using Maltrove.Utility;

namespace Sdk.Tests.core.Hosting;

public sealed class ComponentHostServiceTests : SdkTest
{
    private readonly ComponentHostService service = new();
    private readonly List<string> journal = [];

    public ComponentHostServiceTests()
    {
        host.Step();
        ((ICoreServiceBase)service).Initialize();
    }

    [Fact]
    public void Start_MakesOneHostObjectKeptAcrossLoads_AndStopDestroysIt()
    {
        var hostObject = GameObject.Find("ComponentHost");
        Assert.True(hostObject != null);
        Assert.True(hostObject.GetComponent<HostComponent>() == service.Behaviour);

        // The scene is empty, so a ComponentHost found after the load can only be the one that was
        // kept.
        host.Engine.Scenes.Register("next", _ => { });
        SceneManager.LoadScene("next");
        host.Step();
        Assert.True(GameObject.Find("ComponentHost") != null);

        // Without the stop, a wait of 0 would end on the next frame; the empty journal shows that
        // stopping drops waits still open.
        service.InvokeAfter(() => journal.Add("late"), 0);
        ((ICoreServiceBase)service).Deinitialize();
        host.StepFrames(3);
        Assert.True(GameObject.Find("ComponentHost") == null);
        Assert.Empty(journal);
        // A stopped service answers with null instead of starting the routine.
        Assert.Null(service.StartRoutine(Frames(1)));
    }

    [Fact]
    public void EveryFrame_TickComesFirst_ThenTheQueueIsDrained_ThenTheLateTick()
    {
        service.FrameTick += () =>
        {
            journal.Add("tick");
            // True just for the first tick, so the worker is started once.
            if (journal.Count == 1)
            {
                // Something a worker queues while the frame runs is drained by the host in the same frame.
                // A pool thread may still count as another test's engine: say whose work this is.
                var engine = host.Engine;
                var worker = Task.Run(() =>
                {
                    engine.MakeCurrent();
                    ThreadUtility.ExecuteOnMainThread(() => journal.Add("queued"));
                });
                // Holding the tick until the worker is done ensures that the callback is queued
                // before this frame's drain.
                WaitUntil(() => worker.IsCompleted);
            }
        };
        service.LateFrameTick += () => journal.Add("late");

        host.Step();

        Assert.Equal(["tick", "queued", "late"], journal);
    }

    [Fact]
    public void ACallbackQueuedBetweenFrames_RunsAfterTheNextFramesTick()
    {
        service.FrameTick += () => journal.Add("tick");
        var engine = host.Engine;
        var worker = Task.Run(() =>
        {
            engine.MakeCurrent();
            ThreadUtility.ExecuteOnMainThread(() => journal.Add("queued"));
        });
        // The callback is already in the queue before the frame begins, so its place after "tick"
        // comes from the frame's order and not from timing.
        WaitUntil(() => worker.IsCompleted);

        host.Step();

        Assert.Equal(["tick", "queued"], journal);
    }

    [Fact]
    public void AppEvents_ReachTheirSubscribers_AndRemovedOnesHearNothing()
    {
        // Kept in a variable because removal needs an equal delegate; the same lambda written a
        // second time would not match.
        Action<bool> pause = p => journal.Add("pause " + p);
        service.ApplicationPause += pause;
        service.ApplicationFocus += f => journal.Add("focus " + f);
        service.ApplicationQuit += () => journal.Add("quit");
        service.Disable += () => journal.Add("disable");

        host.Engine.SetPaused(true);
        host.Engine.SetFocus(false);
        service.ApplicationPause -= pause;
        // Comes after the removal, so "pause False" must be missing from the journal.
        host.Engine.SetPaused(false);
        host.Engine.RequestQuit();
        service.Behaviour!.Enabled = false;

        Assert.Equal(["pause True", "focus False", "quit", "disable"], journal);
    }

    /// <summary>
    /// Zero and negative times both wait for the next frame. A wait of 0.05 s is still open after
    /// two frames and ends on the third.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(-3f, false, 1)]
    [InlineData(0.05f, false, 3)]
    [InlineData(0.05f, true, 3)]
    public void InvokeAfter_NeverRunsInsideTheCall_AndRunsOnTheFrameTheWaitEnds(float time, bool realtime, int frames)
    {
        Action callback = () => journal.Add("called");
        if (realtime)
        {
            // A time scale of 0 stops scaled time, so the call can only arrive if the wait follows
            // real time.
            host.Engine.Clock.TimeScale = 0;
            service.InvokeAfterRealtime(callback, time);
        }
        else
        {
            service.InvokeAfter(callback, time);
        }

        Assert.Empty(journal);
        // For one-frame rows this runs no frames; for the others it stops one frame before the
        // wait ends.
        host.StepFrames(frames - 1);
        Assert.Empty(journal);
        host.Step();
        Assert.Equal(["called"], journal);
        // Further frames show that a finished wait doesn't fire again.
        host.StepFrames(5);
        Assert.Single(journal);
    }

    [Fact]
    public void CancelInvokeAfter_TakesTheEarliestWait_AndASecondCancelWarns()
    {
        Action callback = () => journal.Add("t=" + host.Engine.Clock.FrameCount);
        service.InvokeAfter(callback, 0);
        // Both waits share one delegate, so the cancel below must remove one of them and leave the
        // other to run.
        service.InvokeAfter(callback, 0.05f);

        service.CancelInvokeAfter(callback);
        host.StepFrames(5);
        Assert.Single(journal);

        // The remaining wait has already run, so there is nothing to cancel; this gives a warning,
        // not an exception.
        service.CancelInvokeAfter(callback);
        Assert.Contains("Could not find delegate. Impossible to cancel invokation.", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void RoutineWithCallback_RunsToItsEnd_ThenCallsBackWithTheRoutine_AndStopPreventsBoth()
    {
        var first = Frames(2, "first");
        IEnumerator? reported = null;
        service.StartRoutine(first, r => reported = r);
        var stopped = Frames(3, "stopped");
        service.StartRoutine(stopped, _ => journal.Add("stopped called back"));
        var plain = Frames(3, "plain");
        service.StartRoutine(plain);

        // Each routine already ran to its first yield inside StartRoutine, which wrote the entries
        // ending in 0. This frame adds those ending in 1, in the order of starting.
        host.Step();
        // Stopping takes the same enumerator that was started. It keeps "stopped2" and "plain2"
        // out of the journal, and the callback of the stopped routine as well.
        service.StopRoutine(stopped);
        service.StopRoutine(plain);
        host.StepFrames(4);

        Assert.Same(first, reported);
        Assert.Equal(["first0", "stopped0", "plain0", "first1", "stopped1", "plain1"], journal);
    }

    private IEnumerator Frames(int count, string name = "frame")
    {
        // The entry is written before the yield, and the routine ends on the advance after its
        // last entry: with a count of 2, on the third.
        for (var i = 0; i < count; i++)
        {
            journal.Add(name + i);
            yield return null;
        }
    }
}
