/*
 * Checks CInvoker, which runs callbacks after a delay in real time, optionally repeated and
 * optionally found again by an id or a handle. A new call first waits outside the list; the
 * scheduler's next step takes it in, and only from then on can it be found or cancelled. The step
 * then runs the due calls in list order and drops those with no repetitions left. The host moves
 * the clock by 0.25 s a frame, and Clock.Advance adds a stall on top, so expected times are sums
 * of those.
 */
using Engine;

namespace Game.Tests.Toolkit.Scheduling;

public sealed class CInvokerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ZeroDelayCall_FromACallbackOfTheStep_RunsInTheNextFrame()
    {
        var frames = new List<int>();
        CInvoker.InvokeDelayed(() =>
        {
            frames.Add(Time.FrameCount);
            // The walk is under way when this call is made, so it is taken in by the next step
            // even with no delay: frame 2, not frame 1.
            CInvoker.InvokeDelayed(() => frames.Add(Time.FrameCount));
        });

        host.StepFrames(4);

        Assert.Equal([1, 2], frames);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void ZeroDelayCall_RunsInTheSameFrame_OnlyWhenScheduledBeforeTheStep(bool scheduledBeforeTheStep, int expectedFrame)
    {
        var before = scheduledBeforeTheStep ? FrameProbe.Create() : null;
        // Reading Instance creates the scheduler, and objects update in the order they were made.
        // A probe made before it schedules ahead of the step and is served in frame 3; one made
        // after it has to wait for frame 4.
        _ = CInvoker.Instance;
        var probe = scheduledBeforeTheStep ? before! : FrameProbe.Create();
        var ran = new List<int>();
        probe.onUpdate = () =>
        {
            if (Time.FrameCount == 3)
            {
                CInvoker.InvokeDelayed(() => ran.Add(Time.FrameCount));
            }
        };

        host.StepFrames(6);

        Assert.Equal([expectedFrame], ran);
    }

    [Fact]
    public void NoCallRunsInsideTheSchedulingCall()
    {
        host.Step();
        var ran = false;

        // A negative delay makes the call overdue at once, yet it still waits for the next step.
        CInvoker.InvokeDelayed(() => ran = true, -5f);

        Assert.False(ran);
        host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void RepeatingCall_RunsOnRealTime_WhileTheTimeScaleIsZero()
    {
        host.StepFrames(4);
        Time.TimeScale = 0f;
        var times = new List<float>();

        CInvoker.InvokeDelayedRepeating(() => times.Add(Time.RealtimeSinceStartup), 1f, 3);
        host.StepFrames(20);

        // Four frames put real time at 1.0 when the call is made, so the runs fall at 2, 3 and 4,
        // while game time stays at 1.0.
        Assert.Equal([2f, 3f, 4f], times);
        Assert.Equal(1.0, host.Engine.Clock.GameTime);
    }

    [Fact]
    public void Repetitions_AreTimedFromThePreviousRun_NotFromItsDueTime()
    {
        host.Step();
        var times = new List<float>();
        CInvoker.InvokeDelayedRepeating(() => times.Add(Time.RealtimeSinceStartup), 0.5f, 2);

        // The first run is due at 0.75 and happens at 1.0 (frames of 0.25 after a stall); the second counts from 1.0.
        host.Step();
        host.Clock.Advance(0.5);
        host.StepFrames(8);

        // The call was made at 0.25 and is due at 0.75. Two steps and the stall bring the clock to
        // 1.25, where it first runs, and 0.5 more gives 1.75. Counted from the due time, the
        // second run would have been due at 1.25 already.
        Assert.Equal([1.25f, 1.75f], times);
    }

    [Fact]
    public void CallScheduledBeforeGameTimeBegins_CountsItsDelayFromStartUp()
    {
        host.Clock.Advance(1.5);
        var ranInFrame = 0;

        // No frame has run, so the delay counts from 0 and is due at 1.0, which the first step at
        // 1.75 has passed. Counted from now it would be due at 2.5.
        CInvoker.InvokeDelayed(() => ranInFrame = Time.FrameCount, 1f);
        host.Step();

        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void CallScheduledAfterGameTimeBegan_CountsItsDelayFromNow()
    {
        host.Step();
        host.Clock.Advance(1.5);
        var ranAt = 0f;

        CInvoker.InvokeDelayed(() => ranAt = Time.RealtimeSinceStartup, 1f);
        host.StepFrames(6);

        // One step and the stall make it 1.75 when the call is made, and 1 s more is 2.75.
        Assert.Equal(2.75f, ranAt);
    }

    [Fact]
    public void DueCalls_RunInListOrder_NotByDueTime()
    {
        var order = new List<string>();
        CInvoker.InvokeDelayed(() => order.Add("later due"), 0.5f);
        CInvoker.InvokeDelayed(() => order.Add("earlier due"), 0.1f);
        host.Clock.Advance(1);

        host.Step();

        Assert.Equal(["later due", "earlier due"], order);
    }

    [Fact]
    public void CancelInvoke_CancelsEveryActiveCallWithTheId()
    {
        var runs = 0;
        CInvoker.InvokeDelayed(() => runs++, 1f, "shared");
        CInvoker.InvokeDelayed(() => runs++, 1f, "shared");
        CInvoker.InvokeDelayed(() => runs += 10, 1f, "other");
        // The calls must be taken into the list by a step before an id can find them.
        host.Step();

        Assert.True(CInvoker.CancelInvoke("shared"));
        Assert.False(CInvoker.CancelInvoke("nobody"));
        host.StepFrames(8);

        // The other call adds 10 and the shared ones 1 each, so exactly 10 shows that both shared
        // calls were cancelled.
        Assert.Equal(10, runs);
        Assert.False(CInvoker.HasTimer("shared"));
    }

    [Fact]
    public void CallScheduledSinceTheLastStep_CannotBeCancelledYet_AndStillRuns()
    {
        host.Step();
        var ran = false;
        CInvoker.InvokeDelayed(() => ran = true, 0f, "fresh");

        Assert.False(CInvoker.HasTimer("fresh"));
        Assert.False(CInvoker.CancelInvoke("fresh"));
        // CancelAll reaches only calls already in the list as well, so the fresh one runs in the
        // next step.
        CInvoker.CancelAll();
        host.Step();

        Assert.True(ran);
    }

    [Fact]
    public void Handle_StaysValidAfterCancel_UntilTheNextStep()
    {
        var ran = false;
        var handle = CInvoker.InvokeDelayedCancelable(() => ran = true, 1f, 3);
        Assert.Equal(36, handle.id.Length);
        // The handle is valid only while its call is in the list, so it is not valid before the
        // first step.
        Assert.False(handle.IsValid());

        host.Step();
        Assert.True(handle.IsValid());
        handle.Cancel();
        // Cancel only marks the call; the next step removes it and ends the handle.
        Assert.True(handle.IsValid());

        host.Step();
        Assert.False(handle.IsValid());
        host.StepFrames(12);
        Assert.False(ran);
    }

    [Fact]
    public void AddRepetitions_DuringTheLastRun_RunsTheCallTwiceMore()
    {
        var runs = 0;
        CInvoker.CallHandle? handle = null;
        handle = CInvoker.InvokeDelayedCancelable(
            () =>
            {
                runs++;
                if (runs == 1)
                {
                    // The callback first runs in a later step, when the handle has been assigned.
                    // Adding 2 during the only run gives 3 runs in total.
                    handle!.AddRepetitions(2);
                }
            },
            0.25f);

        host.StepFrames(10);

        Assert.Equal(3, runs);
        Assert.False(handle.IsValid());
    }

    [Fact]
    public void CallCancelledByItsOwnCallback_DoesNotRunAgain()
    {
        var runs = 0;
        CInvoker.InvokeDelayedRepeating(
            () =>
            {
                runs++;
                CInvoker.CancelInvoke("self");
            },
            0f,
            5,
            "self");

        host.StepFrames(5);

        Assert.Equal(1, runs);
        Assert.False(CInvoker.HasTimer("self"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void CallWithNoRepetitions_NeverRuns_AndIsDroppedInTheFirstStep(int repetitions)
    {
        var ran = false;
        CInvoker.InvokeDelayedRepeating(() => ran = true, 5f, repetitions, "none");

        host.Step();

        // The call is dropped in the first step although its delay is 5 s: the repetitions are
        // checked without waiting for the due time.
        Assert.False(CInvoker.HasTimer("none"));
        host.StepFrames(30);
        Assert.False(ran);
    }

    [Fact]
    public void CallWithoutCallback_CountsDown_AndIsDropped()
    {
        CInvoker.InvokeDelayedRepeating(null, 0.25f, 2, "empty");

        host.Step();
        // A missing callback still uses up a repetition per due time: one of two is left after
        // 0.25 s and none after 0.5 s.
        Assert.True(CInvoker.HasTimer("empty"));
        host.Step();

        Assert.False(CInvoker.HasTimer("empty"));
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_IsNotRetried_AndTheCallsBehindItRunNextFrame()
    {
        var throws = 0;
        var behind = new List<int>();
        CInvoker.InvokeDelayed(() =>
        {
            throws++;
            throw new InvalidOperationException("boom");
        });
        CInvoker.InvokeDelayed(() => behind.Add(Time.FrameCount));

        host.Step();
        // The exception ends the walk for this frame, so the call behind it has to wait for frame
        // 2.
        Assert.Empty(behind);
        var error = Assert.Single(host.Log.Errors);
        Assert.Equal(LogLevel.Exception, error.Level);
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);

        host.StepFrames(3);
        Assert.Equal([2], behind);
        Assert.Equal(1, throws);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void Scheduler_IsKeptAcrossSceneLoads_AndAFreshOneServesAfterItIsDestroyed()
    {
        host.Engine.Scenes.Register("Next", _ => { });
        var ran = false;
        CInvoker.InvokeDelayed(() => ran = true, 1f);
        host.Step();

        host.Engine.Scenes.Load("Next");
        host.StepFrames(4);
        Assert.True(ran);

        var first = CInvoker.Instance;
        var lost = false;
        CInvoker.InvokeDelayed(() => lost = true, 1f);
        // Destroying the scheduler loses its waiting calls. The next scheduling call, made after
        // the step has carried this out, gets a new scheduler.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        var again = false;
        CInvoker.InvokeDelayed(() => again = true);
        host.StepFrames(8);

        Assert.NotSame(first, CInvoker.Instance);
        Assert.False(lost);
        Assert.True(again);
    }

    [Fact]
    public void TwoEnginesTakingTurnsOnOneThread_EachScheduleOnTheirOwn()
    {
        using var other = new TestEngine();
        host.Engine.MakeCurrent();
        var ran = new List<string>();
        var ours = CInvoker.Instance;
        // The static calls serve the engine that is current, so each MakeCurrent decides whose
        // scheduler takes the calls that follow.
        other.Engine.MakeCurrent();
        var theirs = CInvoker.Instance;
        for (var i = 0; i < 3; i++)
        {
            host.Engine.MakeCurrent();
            CInvoker.InvokeDelayed(() => ran.Add("ours"));
            other.Engine.MakeCurrent();
            CInvoker.InvokeDelayed(() => ran.Add("theirs"));
        }

        other.Step();
        Assert.Equal(["theirs", "theirs", "theirs"], ran);
        host.Step();
        Assert.Equal(6, ran.Count);
        Assert.NotSame(ours, theirs);
        // Stepping the host made its engine current again, so Instance gives its scheduler without
        // another MakeCurrent.
        Assert.Same(ours, CInvoker.Instance);
    }

    [Fact]
    public void CallScheduledBeforeTheFirstFrame_SurvivesASceneLoadBeforeIt()
    {
        host.Engine.Scenes.Register("Next", _ => { });
        var ran = false;
        CInvoker.InvokeDelayed(() => ran = true);

        host.Engine.Scenes.Load("Next");
        host.Step();

        Assert.True(ran);
    }

    [Fact]
    public void RealDeltaTime_IsTheRealTimeBetweenTheLastTwoSteps()
    {
        // The scheduler has to exist before the steps, since it measures the time between its own
        // updates.
        _ = CInvoker.Instance;
        host.StepFrames(2);
        Assert.Equal(0.25f, CInvoker.RealDeltaTime());

        Time.TimeScale = 0f;
        host.Clock.Advance(1);
        host.Step();

        // The stall of 1 s and the step of 0.25 s add up, and a time scale of zero does not reduce
        // them.
        Assert.Equal(1.25f, CInvoker.RealDeltaTime());
    }
}
