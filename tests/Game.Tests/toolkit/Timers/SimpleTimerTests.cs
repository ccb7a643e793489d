/*
 * Checks one-shot timers kept in pooled records and run by a shared component that updates once
 * per frame. A new timer waits until the next update takes it in, and a due one then runs its
 * callback in creation order. That explains which frame a callback runs in, what numTimers counts
 * and which timers CancelTimers can reach. Due times move back by the time the app spends paused
 * or out of focus, and a handle stops working once its record serves another timer.
 */
using Engine;

namespace Game.Tests.Toolkit.Timers;

public sealed class SimpleTimerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ZeroDelayTimer_MadeFromATimerCallback_RunsInTheNextFrame()
    {
        var frames = new List<int>();
        SimpleTimer.Create(0f, () =>
        {
            frames.Add(Time.FrameCount);
            SimpleTimer.Create(0f, () => frames.Add(Time.FrameCount));
        });

        host.StepFrames(4);

        // The inner timer is not run in the pass that created it, so timers that keep making new
        // ones cannot hold up a frame.
        Assert.Equal([1, 2], frames);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void ZeroDelayTimer_RunsInTheSameFrame_OnlyWhenMadeBeforeTheStep(bool madeBeforeTheStep, int expectedFrame)
    {
        var before = madeBeforeTheStep ? FrameProbe.Create() : null;
        // Reading the instance creates the timer component, which fixes its place in the update
        // order. A probe made earlier updates first, so its timer still runs in frame 3; a probe
        // made later misses that update, and its timer runs in frame 4.
        _ = SimpleTimer.instance;
        var probe = madeBeforeTheStep ? before! : FrameProbe.Create();
        var ran = new List<int>();
        probe.onUpdate = () =>
        {
            if (Time.FrameCount == 3)
            {
                SimpleTimer.Create(0f, () => ran.Add(Time.FrameCount));
            }
        };

        host.StepFrames(6);

        Assert.Equal([expectedFrame], ran);
    }

    [Fact]
    public void TimersDueInOneFrame_RunInCreationOrder_NotByDueTime()
    {
        var order = new List<string>();
        SimpleTimer.Create(0.25f, () => order.Add("later due"));
        SimpleTimer.Create(0.1f, () => order.Add("earlier due"));

        // One long step makes both timers due at once, so the order shows how the list is walked:
        // by creation, although the second was due earlier.
        host.Step(0.3);

        Assert.Equal(["later due", "earlier due"], order);
    }

    [Fact]
    public void NumTimers_CountsActiveTimersOnly()
    {
        SimpleTimer.Create(1f, null);
        // The timer is still waiting to be taken in by the next update, so it is not counted yet.
        Assert.Equal(0, SimpleTimer.numTimers);

        host.Step();
        Assert.Equal(1, SimpleTimer.numTimers);

        host.StepFrames(4);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    [Fact]
    public void CancelTimers_SeesOnlyActiveTaggedTimers()
    {
        var ran = new List<string>();
        SimpleTimer.Create(0.5f, () => ran.Add("active tagged"), "wave");
        SimpleTimer.Create(0.5f, () => ran.Add("empty tag"), "");
        SimpleTimer.Create(0.5f, () => ran.Add("untagged"));
        host.Step();
        // Made after the step, this timer is still waiting when CancelTimers runs, so its tag does
        // not save the caller from it: it runs at 0.25 + 0.25 = 0.5 s, together with the others.
        SimpleTimer.Create(0.25f, () => ran.Add("waiting tagged"), "wave");

        SimpleTimer.CancelTimers("wave");
        SimpleTimer.CancelTimers("");
        SimpleTimer.CancelTimers(null);
        host.StepFrames(4);

        Assert.Equal(["empty tag", "untagged", "waiting tagged"], ran);
    }

    [Fact]
    public void Cancel_MarksTheTimerFinishedAtOnce_AndItNeverRuns()
    {
        var ran = false;
        var timer = SimpleTimer.Create(0.25f, () => ran = true);

        // The handle cancels a timer that is still waiting, which CancelTimers would not reach.
        timer.Cancel();

        Assert.True(timer.isCancelled);
        Assert.True(timer.isFinished);
        host.StepFrames(4);
        Assert.False(ran);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    /// <summary>
    /// Each case has a name, a way to leave the app and a way back. The last one undoes its two
    /// interruptions in reverse order.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>, Action<GameEngine>> Interruptions => new()
    {
        { "focus", e => e.SetFocus(false), e => e.SetFocus(true) },
        { "pause", e => e.SetPaused(true), e => e.SetPaused(false) },
        {
            "pause and focus",
            e =>
            {
                e.SetFocus(false);
                e.SetPaused(true);
            },
            e =>
            {
                e.SetPaused(false);
                e.SetFocus(true);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Timer_StandsStillWhileTheAppIsAway(string name, Action<GameEngine> leave, Action<GameEngine> back)
    {
        Assert.NotEmpty(name);
        host.StepUntilGameTime(10);
        var ranAt = -1f;
        SimpleTimer.Create(2f, () => ranAt = Time.GameTime);

        host.StepUntilGameTime(11);
        leave(host.Engine);
        // Game time goes on while the app is away. The timer made at 10 is due at 12, and the
        // absence from 11 to 15 moves that by 4 s to 16.
        host.StepUntilGameTime(15);
        Assert.Equal(-1f, ranAt);
        back(host.Engine);
        host.StepUntilGameTime(17);

        Assert.Equal(16f, ranAt);
    }

    [Fact]
    public void Timer_StandsStillFromTheFirstInterruption_WhenASecondOneFollows()
    {
        host.StepUntilGameTime(10);
        var ranAt = -1f;
        SimpleTimer.Create(2f, () => ranAt = Time.GameTime);

        host.StepUntilGameTime(11);
        host.Engine.SetFocus(false);
        host.StepUntilGameTime(13);
        // The pause begins while focus is still lost, and focus returns before the pause ends, so
        // the absence is one stretch from 11 to 15. Adding 3 s without focus and 2 s of pause
        // would count the overlap twice and give 17 instead of 16.
        host.Engine.SetPaused(true);
        host.StepUntilGameTime(14);
        host.Engine.SetFocus(true);
        host.StepUntilGameTime(15);
        Assert.Equal(-1f, ranAt);
        host.Engine.SetPaused(false);
        host.StepUntilGameTime(17);

        Assert.Equal(16f, ranAt);
    }

    [Fact]
    public void Then_MakesATimerDueTheDelayAfterThisOnesDueTime()
    {
        host.StepUntilGameTime(5);
        var first = SimpleTimer.Create(15f, null);

        // The delay counts from the due time of the first timer, 5 + 15 = 20, and not from now,
        // which would give 6.
        var next = first.Then(1f, null);

        Assert.Equal(20f, first.executionTime);
        Assert.Equal(21f, next.executionTime);
    }

    /// <summary>
    /// The seconds text rounds up, so 75.4 gives 76 and 0.2 still gives 1, while the minutes text
    /// shows 1:15 and 0:00. 59.9996 has to come out as 1:00, not as 0:60, and hours are left out.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "1:15", "76")]
    [InlineData(3700f, "1:40", "3700")]
    [InlineData(59.9996f, "1:00", "60")]
    [InlineData(0.2f, "0:00", "1")]
    public void RemainingTimeTexts(float remaining, string minutesSeconds, string seconds)
    {
        var timer = SimpleTimer.Create(remaining, null);

        Assert.Equal(minutesSeconds, timer.timeRemainingString);
        Assert.Equal(seconds, timer.timeRemainingStringSeconds);
    }

    [Fact]
    public void StaleHandle_CannotCancelTheTimerThatReusedItsRecord()
    {
        var first = SimpleTimer.Create(0f, null);
        host.Step();
        Assert.True(first.isFinished);

        var ran = false;
        var second = SimpleTimer.Create(0.25f, () => ran = true);
        Assert.Same(first.Record, second.Record);
        first.Cancel();
        host.Step();

        Assert.False(second.isCancelled);
        Assert.True(ran);
        // The handles share one record and still differ, so equality takes in more than the
        // record. This is what lets the old handle's Cancel miss the new timer.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_RunsOnce_AndTheTimersBehindItRunNextFrame()
    {
        var throws = 0;
        var behind = new List<int>();
        SimpleTimer.Create(0f, () =>
        {
            throws++;
            throw new InvalidOperationException("boom");
        });
        SimpleTimer.Create(0f, () => behind.Add(Time.FrameCount));

        host.Step();
        // The exception ends this frame's pass over the timers, so the one behind runs in frame 2.
        // The timer that threw must already count as done by then, or it would throw again.
        Assert.Empty(behind);
        Assert.Contains("boom", Assert.Single(host.Log.Errors).Message, StringComparison.Ordinal);

        host.StepFrames(3);
        Assert.Equal([2], behind);
        Assert.Equal(1, throws);
        Assert.Equal(0, SimpleTimer.numTimers);
    }

    [Fact]
    public void Pool_GrowsWhenAllRecordsAreInUse()
    {
        var runs = 0;
        // More timers than MAX_TIMERS are alive at once, so it is no upper limit. The one step of
        // 0.25 s then makes them all due, and none may be lost.
        for (var i = 0; i < SimpleTimer.MAX_TIMERS + 10; i++)
        {
            SimpleTimer.Create(0.25f, () => runs++);
        }

        host.Step();

        Assert.Equal(SimpleTimer.MAX_TIMERS + 10, runs);
        Assert.Equal(0, SimpleTimer.numTimers);
    }
}
