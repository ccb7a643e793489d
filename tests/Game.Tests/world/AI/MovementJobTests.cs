/*
 * Follows the two walking jobs, to an object and to a fixed point, from assignment to arrival, and
 * through a moving or destroyed target, a missing navmesh, a cancel and a pause. Every test shares
 * one character standing on the ground at the origin, already stepped once so that its agent and
 * job manager are there. Jobs are assigned through the character, time is stepped at 0.05 s a
 * frame, and the results are read from its transform, its agent, the callback count and the log.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.World.AI;

public sealed class MovementJobTests : IDisposable
{
    private readonly EngineHarness host = new(0.05);
    private readonly AICharacter ai;

    public MovementJobTests()
    {
        AIFixture.Ground();
        // Debug is switched on here, and two of the tests search the Info log for the messages of
        // the jobs.
        ai = AIFixture.Character<AICharacter>(Vector3.Zero, c => c.debug = true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rounding matters: 0.3 / 0.05 comes out just below 6 in doubles, and a bare cast would
    /// step 5 frames.
    /// </summary>
    private void StepSeconds(double seconds) => host.StepFrames((int)Math.Round(seconds / 0.05));

    private static Transform Marker(Vector3 at)
    {
        var t = new GameObject("Target").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void MoveToObject_ArrivesWithinTheAgentsRadiusPlusThreshold_FacingTheTarget_AndClearsThePath()
    {
        var target = Marker(new Vector3(6, 0, 0));
        var arrived = 0;
        ai.AssignJob(new MoveToObjectJob(target, 0.1f, () => arrived++));

        StepSeconds(6);

        Assert.Equal(1, arrived);
        var gap = Vector3.Distance(ai.Transform.Position, target.Position);
        // The lower bound shows that the agent's radius is added: with the threshold of 0.1 alone,
        // the character would have to come closer than 0.3.
        Assert.InRange(gap, 0.3f, 0.6f);
        Assert.False(ai.agent!.HasPath);
        Assert.True(Vector3.Dot(ai.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void MoveToObject_FollowsAMovingTarget_AndCompletesWhenTheTargetIsDestroyed()
    {
        var target = Marker(new Vector3(8, 0, 0));
        var arrived = 0;
        ai.AssignJob(new MoveToObjectJob(target, 0.1f, () => arrived++));
        StepSeconds(0.5);
        target.Position = new Vector3(0, 0, 8);
        StepSeconds(1);

        // The re-path aims at where the target has gone.
        Assert.Equal(new Vector3(0, 0, 8), ai.agent!.Destination, new Vector3Tolerance(0.3f));
        Assert.Contains("MoveToObjectJob repathed while moving", host.Log.Messages(LogLevel.Info));

        // Losing the target counts as arriving: the callback is raised once and the job leaves the
        // manager.
        Engine.EngineObject.Destroy(target.GameObject);
        host.StepFrames(2);
        Assert.Equal(1, arrived);
        Assert.Null(ai.jobManager!.CurrentJob);
    }

    [Fact]
    public void MoveToPoint_ArrivesWithinItsThreshold_WithoutAddingTheRadius()
    {
        var arrived = 0;
        // The walk runs along Z but the facing asked for is X, so the final facing must come from
        // the argument and not from the direction of travel.
        ai.AssignJob(new MoveToPointJob(new Vector3(0, 0, 5), Vector3.UnitX, 0.3f, () => arrived++));

        StepSeconds(6);

        Assert.Equal(1, arrived);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(0, 0, 5)) < 0.3f);
        Assert.True(Vector3.Dot(ai.Transform.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void MoveToPoint_OffTheMesh_DropsToTheGround_AndRetriesUntilItWalks()
    {
        ai.agent!.Enabled = false;
        ai.Transform.Position = new Vector3(2, 7, 0);
        var job = new MoveToPointJob(new Vector3(2, 0, 5), 0.3f);
        ai.AssignJob(job);

        // Checked before any frame is stepped, so the drop from height 7 to 0 happens within the
        // assignment itself, with X and Z kept.
        Assert.Equal(new Vector3(2, 0, 0), ai.Transform.Position);
        Assert.False(job.isMoving);
        Assert.Contains("MoveToPointJob found agent was not on the navmesh?", host.Log.Messages(LogLevel.Info));

        ai.agent.Enabled = true;
        StepSeconds(0.3);
        Assert.True(job.isMoving);
        Assert.True(ai.agent.HasPath);
    }

    /// <summary>
    /// With the agent off, the job cannot start walking and is left to retry. Switching the agent
    /// back on after the job has been cancelled or paused would let a leftover retry steer it,
    /// which must not happen.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("pause")]
    public void AnEndedOrPausedJob_NeverSteersTheAgentFromALateRetry(string how)
    {
        ai.agent!.Enabled = false;
        var job = new MoveToPointJob(new Vector3(0, 0, 5), 0.3f);
        ai.AssignJob(job);
        if (how == "cancel")
        {
            ai.CancelActiveJob();
        }
        else
        {
            // The test of this job never passes, so the walking job stays paused for the whole
            // second.
            ai.jobManager!.Assign(new WaitJob(() => false), 1);
        }

        ai.agent.Enabled = true;
        StepSeconds(1);

        Assert.False(ai.agent.HasPath);
        Assert.False(job.isMoving);
    }

    [Fact]
    public void MovementAnimation_FollowsTheAgentsSpeed_AndRestsWhileFrozen_ThoughTheWalkGoesOn()
    {
        ai.AssignJob(new MoveToPointJob(new Vector3(0, 0, 15), 0.3f));
        StepSeconds(1);
        var animator = ai.animation!.animator!;
        Assert.Equal(ai.agent!.Velocity.Length() / ai.baseSpeed, animator.GetFloat("Speed"), 0.01f);
        Assert.True(animator.GetFloat("Speed") > 0.1f);

        ai.SetFrozen(true);
        var before = ai.Transform.Position;
        StepSeconds(0.5);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        // Freezing rests only the animation: in the same half second the character still covers
        // more than 0.5 units.
        Assert.True(ai.Transform.Position.Z > before.Z + 0.5f);
    }
}
