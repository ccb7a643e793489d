/*
 * Checks how a character's job manager picks, pauses, completes and cancels jobs. Each test gets
 * its own engine at 0.05 s a frame and one character at the origin, whose manager is read after a
 * first step. The trace jobs write their name and the event to one shared trail, so a test clears
 * the trail after its set-up and then compares the joined text, which pins the order of the calls
 * as well as their presence. The timed and waiting jobs are driven by stepping frames.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.World.AI;

public sealed class CharacterJobManagerTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);
    private readonly List<string> trail = [];
    private readonly AICharacter ai;
    private readonly CharacterJobManager manager;

    public CharacterJobManagerTests()
    {
        ai = AIFixture.Character<AICharacter>(Vector3.Zero);
        host.Step();
        manager = ai.jobManager!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the first row pauses a, since 0 is below 5. In the last two rows the refusal is
    /// switched off, so b begins at an equal or lower priority while a gets no call and stays
    /// ACTIVE in the list, although it is no longer the current job.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true, true, "a:paused,b:begin")]
    [InlineData(5, 5, true, false, "")]
    [InlineData(5, 0, true, false, "")]
    [InlineData(5, 5, false, true, "b:begin")]
    [InlineData(5, 0, false, true, "b:begin")]
    public void Assign_PausesLowerPriority_RefusesSameOrHigherUnlessTold(int running, int incoming, bool refuse, bool accepted, string calls)
    {
        var a = new TraceJob("a", trail);
        var b = new TraceJob("b", trail);
        Assert.True(manager.Assign(a, running, "a"));
        trail.Clear();

        Assert.Equal(accepted, manager.Assign(b, incoming, "b", refuse));

        Assert.Equal(calls, string.Join(",", trail));
        Assert.Same(accepted ? b : a, manager.CurrentJob);
        Assert.Equal(accepted ? [a, b] : new[] { a }, manager.jobs);
        Assert.Equal(running < incoming ? BaseJob.JobState.PAUSED : BaseJob.JobState.ACTIVE, a.state);
        // A refused job still carries what it was assigned with.
        Assert.Equal((incoming, "b"), (b.priority, b.id));
    }

    [Fact]
    public void Completion_BeginsTheBestJobLeft_ThenTellsTheOldOne_ThenRaisesTheManagerEvent()
    {
        var low1 = new TraceJob("low1", trail);
        var low2 = new TraceJob("low2", trail);
        var high = new TraceJob("high", trail) { completeOnTick = true };
        manager.Assign(low1, 0);
        // low1 already runs at priority 0, so an equal newcomer gets in only with the refusal off.
        // That makes low2 the current job when high arrives, yet low1 is the one expected back.
        manager.Assign(low2, 0, returnFalseIfHasHigherOrSamePriorityJob: false);
        manager.Assign(high, 5);
        manager.onCurrentJobComplete = () => trail.Add("manager:complete");
        trail.Clear();

        host.Step();

        // Equal priorities: the one assigned first comes back first, from its OnBegin.
        Assert.Equal("low1:begin,high:completed,manager:complete", string.Join(",", trail));
        Assert.Equal([low1, low2], manager.jobs);
    }

    [Fact]
    public void CancelActiveJob_LoadsTheNextWithoutCompleting_AndCancelAllTellsEveryJobInOrder()
    {
        manager.CancelActiveJob();
        Assert.Null(manager.CurrentJob);
        Assert.Equal(("", 0), (manager.currentJobID, manager.currentJobPriority));

        var a = new TraceJob("a", trail);
        var b = new TraceJob("b", trail);
        var c = new TraceJob("c", trail);
        manager.Assign(a, 0);
        manager.Assign(b, 1);
        manager.Assign(c, 2, "c");
        Assert.Equal(("c", 2), (manager.currentJobID, manager.currentJobPriority));
        trail.Clear();

        manager.CancelActiveJob();
        // b was paused when c came in, and its return shows up as another begin call.
        Assert.Equal("c:cancelled,b:begin", string.Join(",", trail));
        trail.Clear();

        manager.CancelAllJobs();
        // No begin stands between the two entries, so a is not started for a moment when b, the
        // current job, goes.
        Assert.Equal("a:cancelled,b:cancelled", string.Join(",", trail));
        Assert.Null(manager.CurrentJob);
        Assert.Empty(manager.jobs);
        Assert.All([a, b, c], j => Assert.Equal(BaseJob.JobState.CANCELLED, j.state));
    }

    [Fact]
    public void IdleJob_CompletesAfterItsTimeOfRealTime_AndForEverNeverDoes()
    {
        var idle = new IdleJob(2);
        manager.Assign(idle);
        Assert.Equal("Job Will Complete in 2seconds.\n", idle.fullLog);

        // 38 frames are 1.9 s and 42 are 2.1 s, so the two checks stand on either side of the 2 s
        // limit without resting on the exact frame.
        host.StepFrames(38);
        Assert.Same(idle, manager.CurrentJob);
        host.StepFrames(4);
        Assert.Null(manager.CurrentJob);
        Assert.Equal(BaseJob.JobState.COMPLETED, idle.state);

        var forever = new IdleJob();
        manager.Assign(forever);
        host.StepFrames(200);
        Assert.Same(forever, manager.CurrentJob);
    }

    [Fact]
    public void WaitJob_CompletesWhenItsTestPasses_RaisingItsCallback()
    {
        var open = false;
        var done = 0;
        manager.Assign(new WaitJob(() => open, () => done++));
        host.StepFrames(3);
        Assert.Equal(0, done);

        open = true;
        host.Step();
        Assert.Equal(1, done);
        Assert.Null(manager.CurrentJob);
    }
}
