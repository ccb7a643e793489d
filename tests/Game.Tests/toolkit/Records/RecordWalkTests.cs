/*
 * Steps three services that walk a list of records each frame: CInvoker's delayed calls,
 * SimpleTimer's timers and SimpleAnimation's tweens. A test creates records, lets callbacks change
 * or read other records in the middle of a walk, then checks the order of runs and the number
 * left. Callbacks add their names to the shared calls list, so its content is the order in which
 * they ran. A host step moves time on by 0.25 s, and the delays are chosen to fall in a known
 * step.
 */
namespace Game.Tests.Toolkit.Records;

/// <summary>
/// The services squeeze finished records out while they walk, so these pin what a callback sees of records the walk
/// has already passed, dropped or not reached yet, and that a walk cut short by a throw leaves every record in its place.
/// </summary>
public sealed class RecordWalkTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The number is the repetitions to add, and 0 selects cancelling instead; the flag says
    /// whether the first call is still scheduled after the step.
    /// </summary>
    public static TheoryData<string, int, bool> ChangesToPassedCalls => new()
    {
        // A later callback cancels a repeating call the walk kept: it is gone after the step and never runs again.
        { "cancel kept", 0, false },

        // A later callback gives a call that has just run its last run two more: it stays and runs twice again.
        { "revive finished", 2, true },
    };

    [Theory]
    [MemberData(nameof(ChangesToPassedCalls))]
    public void Scheduler_CallbackChangingACallTheWalkPassed_IsSettledAsAtTheEndOfTheStep(string name, int added, bool staysActive)
    {
        // Cancelling needs a call with runs left, hence 10. Reviving needs one whose only run has
        // just happened, hence 1.
        var repetitions = added == 0 ? 10 : 1;
        CInvoker.InvokeDelayedRepeating(() => calls.Add("first"), 0.25f, repetitions, "first");
        CInvoker.InvokeDelayed(() => calls.Add("kept"), 0.75f, "kept");
        // This call is made last and the list is walked in order, so the walk has already passed
        // the first call when the change is made.
        CInvoker.InvokeDelayed(
            () =>
            {
                calls.Add("changer");
                if (added == 0)
                {
                    CInvoker.CancelInvoke("first");
                }
                else
                {
                    CInvoker.AddRepetitions("first", added);
                }
            },
            0.25f);
        host.Step();

        Assert.Equal(["first", "changer"], calls);
        Assert.Equal(staysActive, CInvoker.HasTimer("first"));
        Assert.True(CInvoker.HasTimer("kept"), name);

        host.StepFrames(3);
        // The revived call runs at 0.5 and at 0.75, and in that last step it comes before the kept
        // call because it is earlier in the list.
        string[] later = staysActive ? ["first", "first", "kept"] : ["kept"];
        Assert.Equal(["first", "changer", .. later], calls);
    }

    [Fact]
    public void Scheduler_HasTimer_FromALaterCallback_StillSeesACallThatRanItsLastRunThisStep()
    {
        var seen = new List<bool>();
        CInvoker.InvokeDelayed(() => calls.Add("once"), 0f, "once");
        // The question is asked inside the same step, after the call made its only run. The answer
        // is still true there and turns false once the step is over.
        CInvoker.InvokeDelayed(() => seen.Add(CInvoker.HasTimer("once")), 0f);
        host.Step();
        seen.Add(CInvoker.HasTimer("once"));

        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Timers_AThrowMidWalk_LeavesEveryTimerInItsPlace_AndTheOrderHolds()
    {
        SimpleTimer.Create(0f, () => calls.Add("a"));
        SimpleTimer.Create(0.75f, () => calls.Add("b"));
        SimpleTimer.Create(0f, () =>
        {
            calls.Add("thrower");
            throw new InvalidOperationException("boom");
        });
        SimpleTimer.Create(0f, () => calls.Add("d"));
        SimpleTimer.Create(0.75f, () => calls.Add("e"));

        host.Step();
        Assert.Equal(["a", "thrower"], calls);
        // The throw ended the walk before anything was removed, so the two timers that ran are
        // still counted with the three that did not.
        Assert.Equal(5, SimpleTimer.numTimers);

        host.Step();
        // The second step goes on to d without running a or the thrower again, then drops all
        // three and leaves b and e, due at 0.75.
        Assert.Equal(["a", "thrower", "d"], calls);
        Assert.Equal(2, SimpleTimer.numTimers);

        host.Step();
        Assert.Equal(["a", "thrower", "d", "b", "e"], calls);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    [Fact]
    public void Handles_ReachTheirRecords_BeforeTheWalk_InsideIt_AndAfterItMovedThem()
    {
        var first = SimpleTimer.Create(0f, null);
        var moved = SimpleTimer.Create(5f, () => calls.Add("moved"));
        var ahead = SimpleTimer.Create(5f, () => calls.Add("ahead"));
        SimpleTimer.Timer reader = default;
        var read = new List<float>();
        reader = SimpleTimer.Create(0f, () =>
        {
            // The walk dropped the first timer and moved the second down; the last one it has not reached yet.
            read.Add(first.executionTime);
            read.Add(moved.executionTime);
            read.Add(ahead.executionTime);
            // The walk has already passed this timer, so the new time, though due, takes effect in
            // the next step. The timer cancelled on the next line is still ahead and is dropped
            // without running.
            moved.executionTime = 0.25f;
            ahead.Cancel();
        });
        host.Step();

        // The times are absolute: the timers were made at time 0, so a delay of 5 reads back as 5.
        // The first timer's time can still be read after its end.
        Assert.Equal([0f, 5f, 5f], read);
        Assert.True(first.isFinished);
        Assert.True(reader.isFinished);
        Assert.False(moved.isFinished);
        Assert.True(ahead.isCancelled);

        host.Step();
        Assert.Equal(["moved"], calls);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(20)]
    public void Handles_FollowTheirTimers_WhenRunsOfAnyLengthAreClosedUp(int run)
    {
        // Runs of timers that end at once between runs that stay: closing up moves each staying run as one piece.
        var kept = new List<(SimpleTimer.Timer Handle, float Due)>();
        // With a run of 20 this makes 80 timers that end in the first step and 80 that stay, in
        // alternating groups of 20.
        for (var block = 0; block < 4; block++)
        {
            for (var i = 0; i < run; i++)
            {
                SimpleTimer.Create(0f, null);
            }

            for (var i = 0; i < run; i++)
            {
                var name = kept.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var timer = SimpleTimer.Create(0.5f, () => calls.Add(name));
                // The due time is noted at creation, so a handle that later reaches a neighbour's
                // record shows up as a wrong time.
                kept.Add((timer, timer.executionTime));
            }
        }

        host.Step();
        Assert.Equal(4 * run, SimpleTimer.numTimers);
        Assert.All(kept, k => Assert.Equal(k.Due, k.Handle.executionTime));
        // Cancelling the odd positions through their handles proves that each handle reaches its
        // own timer: with a run of 1, only 0 and 2 may run.
        for (var i = 1; i < kept.Count; i += 2)
        {
            kept[i].Handle.Cancel();
        }

        host.StepFrames(60);
        var expected = Enumerable.Range(0, kept.Count).Where(i => i % 2 == 0).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, calls);
        // A cancelled timer counts as finished too, so this holds for both halves.
        Assert.All(kept, k => Assert.True(k.Handle.isFinished));
    }

    [Fact]
    public void Handles_FollowTheirTimers_WhileTimersEndInTheOrderMade_PastTheEndOfTheArray()
    {
        // Each timer makes the next when it ends: the front empties as the end fills, several times the pool's size.
        var live = new Queue<(SimpleTimer.Timer Handle, float Due)>();
        var ran = 0;
        // Starts a timer that calls this function again when it ends, so the number of live timers
        // stays the same until their handles are cancelled.
        void Next(float delay)
        {
            var timer = SimpleTimer.Create(delay, () =>
            {
                ran++;
                Next(0.05f);
            });
            live.Enqueue((timer, timer.executionTime));
        }

        for (var i = 0; i < 40; i++)
        {
            // All 40 delays are below one step, as is the 0.05 of their successors, so a step ends
            // 40 timers and makes 40 more: 36,000 runs in 900 steps.
            Next(0.001f * i);
        }

        for (var frame = 0; frame < 900; frame++)
        {
            host.Step();
            // Timers end in the order made, so the finished ones are at the front. Peek is not
            // called on an empty queue, because a timer that ends has already queued its
            // successor.
            while (live.Peek().Handle.isFinished)
            {
                live.Dequeue();
            }

            Assert.All(live, l => Assert.Equal(l.Due, l.Handle.executionTime));
        }

        Assert.True(ran > 2 * SimpleTimer.MAX_TIMERS, $"{ran} timers ran");
        foreach (var (handle, _) in live)
        {
            // A cancelled timer does not run its callback, so no successor is made and the count
            // of runs must stand still.
            handle.Cancel();
        }

        var before = ran;
        host.StepFrames(4);
        Assert.Equal(before, ran);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    [Fact]
    public void TimersMadeBeyondTheRoomLeft_RunInTheOrderMade_AndTheirHandlesReachThem()
    {
        var order = new List<int>();
        var count = SimpleTimer.MAX_TIMERS + 500;
        var handles = new SimpleTimer.Timer[count];
        for (var i = 0; i < count; i++)
        {
            // The loop variable is shared by the closures, so without this copy the callbacks
            // would add its final value.
            var index = i;
            handles[i] = SimpleTimer.Create(index % 2 == 0 ? 0f : 1f, () => order.Add(index));
        }

        Assert.All(handles, h => Assert.False(h.isFinished));
        handles[count - 2].executionTime = 0f;
        handles[1].Cancel();
        host.Step();

        // Distinct keeps the appended index from being expected twice when it is already among the
        // even ones.
        var due = Enumerable.Range(0, count).Where(i => i % 2 == 0).Append(count - 2).Distinct().Order();
        Assert.Equal(due, order);
        Assert.Equal(count / 2 - 1, SimpleTimer.numTimers);
        Assert.True(handles[3].executionTime > 0.5f);
        handles[3].Cancel();
        host.StepFrames(70);
        // In the end every timer has run but the two cancelled ones, 1 and 3.
        Assert.Equal(count - 2, order.Count);
        Assert.DoesNotContain(1, order);
        Assert.DoesNotContain(3, order);
    }

    [Fact]
    public void Tweens_AHandleToATweenMovedByTheSqueeze_StillCancelsIt()
    {
        SimpleAnimation.AnimateLinear(0.25f, null, () => calls.Add("short"));
        var values = new List<float>();
        var longer = SimpleAnimation.AnimateLinear(1f, v => values.Add(v), () => calls.Add("long"));
        host.Step();
        Assert.Equal(["short"], calls);

        longer.Cancel();
        host.StepFrames(4);

        // The tween reports 0 as its start and 0.25 after one step of its 1 s length. Cancelling
        // through the handle stops further values and the end callback, although the shorter tween
        // before it has gone.
        Assert.Equal([0f, 0.25f], values);
        Assert.Equal(["short"], calls);
        Assert.Equal(0, SimpleAnimation.numAnimations);
    }
}
