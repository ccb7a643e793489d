/*
 * Checks a countdown that ticks once when created and then once per second, lowering its count
 * before each further tick and completing when a tick leaves it at zero or below. Four default
 * steps of 0.25 s make one second. The tests log ticks and completions in order and read numTimers
 * to see that finished countdowns are released. They also cover callbacks that throw or change the
 * count, and handles that outlive their countdown.
 */
using Engine;

namespace Game.Tests.Toolkit.Timers;

public sealed class SimpleCountdownTimerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void CountdownOfThree_TicksAtCreationAndEverySecond_ThenCompletes()
    {
        var events = new List<string>();
        var shares = new List<float>();
        SimpleCountdownTimer.Create(
            3,
            t =>
            {
                events.Add($"tick {t.remainingSeconds} at {Time.GameTime}");
                shares.Add(t.dt);
            },
            () => events.Add($"complete at {Time.GameTime}"));

        host.StepFrames(20);

        // The first tick runs inside Create, at time 0. The last tick and the completion fall in
        // the same frame, the tick first.
        Assert.Equal(["tick 3 at 0", "tick 2 at 1", "tick 1 at 2", "tick 0 at 3", "complete at 3"], events);
        // dt is the share still left: 3/3, 2/3, 1/3 and 0.
        Assert.Equal([1f, 2f / 3f, 1f / 3f, 0f], shares);
        Assert.Equal(0, SimpleCountdownTimer.numTimers);
    }

    /// <summary>
    /// 3700 seconds are 1 h 1 min 40 s, and the minutes text leaves out the hours. A countdown of
    /// zero has no total to divide by and reports dt 0 and inverseDt 1.
    /// </summary>
    [Theory]
    [InlineData(3, "0:03", "3", 1f, 0f)]
    [InlineData(75, "1:15", "75", 1f, 0f)]
    [InlineData(3700, "1:40", "3700", 1f, 0f)]
    [InlineData(0, "0:00", "0", 0f, 1f)]
    public void CountdownTexts_AtCreation(int seconds, string minutesSeconds, string secondsOnly, float dt, float inverseDt)
    {
        var timer = SimpleCountdownTimer.Create(seconds);

        Assert.Equal(minutesSeconds, timer.timeRemainingString);
        Assert.Equal(secondsOnly, timer.timeRemainingStringSecondsOnly);
        Assert.Equal(dt, timer.dt);
        Assert.Equal(inverseDt, timer.inverseDt);
    }

    [Fact]
    public void LongFrame_TicksOnce()
    {
        var ticks = new List<int>();
        SimpleCountdownTimer.Create(5, t => ticks.Add(t.remainingSeconds));
        // One step now lasts 2.5 s of game time and passes two full seconds, yet only one tick
        // follows. Missed seconds are not made up in the same frame.
        Time.TimeScale = 10f;

        host.Step();

        Assert.Equal(2.5, host.Engine.Clock.GameTime);
        Assert.Equal([5, 4], ticks);
    }

    [Fact]
    public void CountdownOfZero_TicksWithZero_ThenWithMinusOneAndCompletes()
    {
        var events = new List<string>();
        SimpleCountdownTimer.Create(0, t => events.Add($"tick {t.remainingSeconds}"), () => events.Add("complete"));

        host.StepFrames(3);
        // Completion is tested only after a timed tick, not at creation. At 0.75 s just the first
        // tick has run; at 1 s the count drops to -1 and the countdown completes.
        Assert.Equal(["tick 0"], events);
        host.StepFrames(3);

        Assert.Equal(["tick 0", "tick -1", "complete"], events);
    }

    [Fact]
    public void TickCallback_MayChangeTheCount()
    {
        var completedAt = -1f;
        // The tick at creation cuts the count from 10 to 1, so the next tick at 1 s reaches zero
        // and completes.
        SimpleCountdownTimer.Create(10, t => t.remainingSeconds = Math.Min(t.remainingSeconds, 1), () => completedAt = Time.GameTime);

        host.StepFrames(12);

        Assert.Equal(1f, completedAt);
    }

    [Fact]
    public void Cancel_StopsTicksAndCompletion()
    {
        var ticks = 0;
        var completed = false;
        var timer = SimpleCountdownTimer.Create(2, _ => ticks++, () => completed = true, "overlay");
        host.StepFrames(4);

        // Two ticks have run by now, at 0 s and 1 s. The tag picks the countdown, and its handle
        // reports finished at once, without another step.
        SimpleCountdownTimer.CancelTimers("overlay");
        Assert.True(timer.isFinished);
        host.StepFrames(12);

        Assert.Equal(2, ticks);
        Assert.False(completed);
        Assert.Equal(0, SimpleCountdownTimer.numTimers);
    }

    [Fact]
    public void ThrowingFinalTick_CompletesOnceInTheNextFrame_WithoutAnotherTick()
    {
        var ticks = new List<int>();
        var completions = 0;
        SimpleCountdownTimer.Create(
            1,
            t =>
            {
                ticks.Add(t.remainingSeconds);
                if (t.remainingSeconds == 0)
                {
                    throw new InvalidOperationException("display gone");
                }
            },
            () => completions++);

        // The fourth step reaches 1 s, where the tick with zero throws before the completion can
        // run. The next frame makes up the completion alone, without repeating the tick.
        host.StepFrames(4);
        Assert.Equal(0, completions);
        host.Step();

        Assert.Equal([1, 0], ticks);
        Assert.Equal(1, completions);
        Assert.Single(host.Log.Errors);
        host.StepFrames(8);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ThrowingCompletion_RunsOnce()
    {
        var completions = 0;
        SimpleCountdownTimer.Create(1, null, () =>
        {
            completions++;
            throw new InvalidOperationException("boom");
        });

        // The completion throws at 1 s and two more seconds follow. It must not be tried again,
        // and the countdown must still be released.
        host.StepFrames(12);

        Assert.Equal(1, completions);
        Assert.Equal(0, SimpleCountdownTimer.numTimers);
    }

    [Fact]
    public void StaleHandle_CannotCancelTheCountdownThatReusedItsRecord()
    {
        var first = SimpleCountdownTimer.Create(0);
        host.StepFrames(5);
        Assert.True(first.isFinished);

        var completed = false;
        var second = SimpleCountdownTimer.Create(1, null, () => completed = true);
        Assert.Same(first.Record, second.Record);
        // Both handles point to the same pooled record, which now serves the second countdown. The
        // old handle has to notice this and do nothing.
        first.Cancel();
        host.StepFrames(5);

        Assert.True(completed);
    }
}
