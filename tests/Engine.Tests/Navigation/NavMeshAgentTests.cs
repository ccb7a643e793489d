/*
 * Drives NavMeshAgent over small meshes built from surfaces and obstacles, and checks paths,
 * speed, stopping, re-routing and how agents avoid one another. A test lays the ground and walls,
 * adds agents, sets a destination and then steps the TestEngine at a fixed frame, since agents
 * move only as the engine steps. Tests that follow a single agent to its rest use Walk, while the
 * crowd tests run for a fixed time and measure overlap with TightestGap. The bounds in the
 * assertions come from the sizes passed to the helpers, so a changed size means working them out
 * again.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// A fixed step of a thirtieth of a second keeps runs repeatable; tolerances such as the one on
    /// acceleration have to cover at least one such step.
    /// </summary>
    private const double Frame = 1.0 / 30.0;

    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A flat surface centred on the point: the default 20 by 20 at the origin spans -10 to 10 on X
    /// and Z.
    /// </summary>
    private static NavMeshSurface Ground(Vector3 center, float sizeX = 20, float sizeZ = 20)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = center;
        var surface = go.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(sizeX, 0, sizeZ);
        return surface;
    }

    /// <summary>
    /// The size is centred on the position, so a wall 2 high is placed at Y = 1 to stand on ground
    /// at 0.
    /// </summary>
    private static NavMeshObstacle Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = center;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    private static NavMeshAgent Agent(Vector3 at, float radius = 0.5f, float speed = 3.5f)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        agent.Speed = speed;
        return agent;
    }

    /// <summary>Steps until the agent has come to rest near its path's end, or the time is up; returns every position passed.</summary>
    private List<Vector3> Walk(NavMeshAgent agent, double seconds = 20)
    {
        var trail = new List<Vector3>();
        for (var t = 0.0; t < seconds; t += Frame)
        {
            test.Step(Frame);
            trail.Add(agent.Transform.Position);
            // Both conditions are needed: a velocity of zero alone also fits an agent stuck far
            // from its goal, and a short distance alone fits one still braking. The check follows
            // the step, so an agent that has not yet started is not taken for one that has
            // arrived.
            if (agent.RemainingDistance <= agent.StoppingDistance + 1e-3f && agent.Velocity == Vector3.Zero)
            {
                break;
            }
        }

        return trail;
    }

    [Fact]
    public void Agent_ReachesItsDestination_AroundAnObstacle()
    {
        Ground(Vector3.Zero);
        Wall(new Vector3(0, 1, 0), new Vector3(10, 2, 1));
        var agent = Agent(new Vector3(0, 0, -5));
        var target = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // Three corners are the least a detour can have: start, a bend and the target. The
        // straight line is 10 long, so more than 11 also shows that the path goes round.
        Assert.True(agent.PathCorners.Length >= 3);
        Assert.True(agent.RemainingDistance > 11f);
        var trail = Walk(agent);

        Assert.True(Vector3.Distance(target, agent.Transform.Position) < 0.05f, $"Ended at {agent.Transform.Position}.");
        // The wall's half sizes are 5 and 0.5. The agent's centre should keep its radius of 0.5
        // away from them; asking for 0.4 allows 0.1 of slack.
        Assert.All(trail, p => Assert.False(MathF.Abs(p.X) < 5f + 0.4f && MathF.Abs(p.Z) < 0.5f + 0.4f, $"Walked through the wall at {p}."));
        Assert.All(trail, p => Assert.Equal(0f, p.Y, 3));
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Agent_FacesWhereItWalks_AndKeepsToItsSpeed()
    {
        Ground(Vector3.Zero);
        var agent = Agent(new Vector3(-5, 0, 0), speed: 2);
        // Turning this fast takes the turn out of the test, so the facing after two seconds
        // depends only on the direction of travel.
        agent.AngularSpeed = 10000;
        agent.SetDestination(new Vector3(5, 0, 0));

        // Two seconds at speed 2 cover at most 4 of the 10 units, so the agent is measured in full
        // stride, before it has to brake.
        test.Engine.StepSeconds(2, Frame);

        Assert.Equal(2f, agent.Velocity.Length(), 2);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Acceleration_RampsTheSpeedUp(float acceleration)
    {
        Ground(Vector3.Zero);
        // A top speed of 20 is out of reach within the second, so the speed shows acceleration
        // times time: 2 or 5. The agent covers about 1 or 2.5 of the 18 units, too little for
        // braking to matter. The tolerance of 0.2 is more than one frame's gain, 5 / 30 = 0.17.
        var agent = Agent(new Vector3(-9, 0, 0), speed: 20);
        agent.Acceleration = acceleration;
        agent.SetDestination(new Vector3(9, 0, 0));

        test.Engine.StepSeconds(1, Frame);

        Assert.Equal(acceleration, agent.Velocity.Length(), 0.2);
    }

    [Fact]
    public void StoppingDistance_StopsShort()
    {
        Ground(Vector3.Zero);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.StoppingDistance = 2;
        agent.SetDestination(new Vector3(5, 0, 0));

        Walk(agent);

        // The target at 5 less the stopping distance of 2 gives 3. The remaining distance is still
        // measured to the target, and the path is kept after the halt.
        Assert.Equal(3f, agent.Transform.Position.X, 1);
        Assert.Equal(2f, agent.RemainingDistance, 1);
        Assert.True(agent.HasPath);
    }

    /// <summary>
    /// One target lies far to the side of the ground, the other two 10 above and 10 below its
    /// middle, so height counts as well as distance on the plane.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 50f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 0f)]
    public void OffMeshTarget_IsRefused_AndThePathLeftAlone(float x, float y, float z)
    {
        Ground(Vector3.Zero);
        var agent = Agent(Vector3.Zero);

        Assert.False(agent.SetDestination(new Vector3(x, y, z)));
        Assert.False(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);

        // The second half repeats the refusal with a path in place: the failed call must leave the
        // earlier destination as it was.
        Assert.True(agent.SetDestination(new Vector3(3, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(x, y, z)));
        Assert.Equal(new Vector3(3, 0, 0), agent.Destination);
    }

    [Fact]
    public void TargetJustOffTheEdge_IsWalkedToAtTheNearestPoint()
    {
        Ground(Vector3.Zero);
        var agent = Agent(Vector3.Zero);

        Assert.True(agent.SetDestination(new Vector3(10.5f, 0, 0)));

        // The ground ends at 10 and the agent's radius of 0.5 keeps its centre back to about 9.5.
        // Destination reports that reachable point, not the 10.5 asked for.
        Assert.True(agent.Destination.X is > 9f and <= 9.6f, $"Destination {agent.Destination}.");
    }

    [Fact]
    public void TargetOnAnIsland_GetsAPartialPath()
    {
        // The grounds span -5 to 5 and 15 to 25 on X, which leaves a gap of 10 that no path can
        // cross.
        Ground(Vector3.Zero, 10, 10);
        Ground(new Vector3(20, 0, 0), 10, 10);
        var agent = Agent(Vector3.Zero);

        Assert.True(agent.SetDestination(new Vector3(20, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        Walk(agent);

        // The agent walks as far as its own island allows: the edge at 5 less its radius, about
        // 4.5.
        Assert.True(agent.Transform.Position.X > 4f && agent.Transform.Position.X < 5f, $"Ended at {agent.Transform.Position}.");
    }

    [Fact]
    public void AgentOffTheMesh_IsNotOnIt_UntilMovedOntoIt()
    {
        Ground(Vector3.Zero);
        var agent = Agent(new Vector3(0, 6, 0));
        test.Step();

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(1, 0, 1)));

        agent.Transform.Position = new Vector3(2, 0, 3);
        // No step runs between the move and this check, so the agent must find its place on the
        // mesh when asked, not only during an update.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(1, 0, 1)));
    }

    [Fact]
    public void DisabledAgent_IsNotOnTheMesh_AndDoesNotMove()
    {
        Ground(Vector3.Zero);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        // The path is set before the agent is disabled, so the checks show that disabling drops it
        // and that the steps afterwards move nothing.
        agent.Enabled = false;

        test.Engine.StepSeconds(1, Frame);

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
    }

    [Fact]
    public void Warp_PlacesTheAgent_AndDropsItsPath()
    {
        Ground(Vector3.Zero);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 5));

        // The warp point is 0.2 above the ground and the agent lands on the mesh at Y = 0. The
        // refused warp further down must not move it at all.
        Assert.True(agent.Warp(new Vector3(-3, 0.2f, 4)));
        Assert.Equal(new Vector3(-3, 0, 4), agent.Transform.Position);
        Assert.False(agent.HasPath);

        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        Assert.Equal(new Vector3(-3, 0, 4), agent.Transform.Position);
    }

    [Fact]
    public void ResetPath_AndIsStopped_HaltTheAgent()
    {
        Ground(Vector3.Zero);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        test.Engine.StepSeconds(0.5, Frame);

        // IsStopped pauses and keeps the path, so clearing it lets the agent walk on with no new
        // destination; ResetPath drops the path for good. Both halt without a braking distance,
        // hence the exact comparison of positions.
        agent.IsStopped = true;
        var at = agent.Transform.Position;
        test.Engine.StepSeconds(0.5, Frame);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        test.Engine.StepSeconds(0.5, Frame);
        Assert.True(agent.Transform.Position.X > at.X);

        agent.ResetPath();
        at = agent.Transform.Position;
        test.Engine.StepSeconds(0.5, Frame);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.0f, false)]
    public void Radius_DecidesWhetherTheAgentFitsThroughAGap(float radius, bool fits)
    {
        Ground(Vector3.Zero);

        // A wall across the ground with a 1.5 wide door in the middle.
        Wall(new Vector3(-5.375f, 1, 0), new Vector3(9.25f, 2, 0.5f));
        // The walls reach from 0.75 out to 10 on either side, which leaves the door between -0.75
        // and 0.75. A radius of 0.3 needs 0.6 of width and fits; a radius of 1 needs 2 and does
        // not.
        Wall(new Vector3(5.375f, 1, 0), new Vector3(9.25f, 2, 0.5f));
        var agent = Agent(new Vector3(0, 0, -5), radius);

        // True also for the agent that is too wide: a target that is on the mesh but cut off is
        // accepted, and only PathStatus tells the two cases apart.
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));

        Assert.Equal(fits ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void UpdatePositionOff_MovesTheAgentButNotItsObject()
    {
        Ground(Vector3.Zero);
        var agent = Agent(Vector3.Zero);
        // With this off the agent goes on walking in NextPosition, while the transform is left for
        // other code to move.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5, 0, 0));

        test.Engine.StepSeconds(1, Frame);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.True(agent.NextPosition.X > 1f);
    }

    [Fact]
    public void MovedObstacle_RebuildsTheMesh_AndTheAgentFindsANewWay()
    {
        Ground(Vector3.Zero);
        // At Z = 20 the wall stands beyond the ground, which ends at 10, so the first path is a
        // straight line of two corners.
        var wall = Wall(new Vector3(0, 1, 20), new Vector3(10, 2, 1));
        var agent = Agent(new Vector3(0, 0, -5));
        agent.SetDestination(new Vector3(0, 0, 5));
        Assert.Equal(2, agent.PathCorners.Length);

        // The destination is not set again: the agent itself has to notice the changed mesh and
        // leave its old path, which now runs through the wall.
        wall.Transform.Position = new Vector3(0, 1, 0);
        var trail = Walk(agent);

        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), agent.Transform.Position) < 0.05f);
        Assert.All(trail, p => Assert.False(MathF.Abs(p.X) < 5.4f && MathF.Abs(p.Z) < 0.9f, $"Walked through the wall at {p}."));
    }

    [Fact]
    public void LowBox_IsAStepUp_TallBox_IsOutOfReach()
    {
        Ground(Vector3.Zero);
        var step = new GameObject("Step");
        // The position is the box's middle, so a height of 0.2 at Y = 0.1 puts the top at 0.2, low
        // enough to climb. The tower's top is at 3 by the same sum.
        step.Transform.Position = new Vector3(-5, 0.1f, 0);
        var low = step.AddComponent<NavMeshSurface>();
        low.Shape = NavMeshSurfaceShape.Box;
        low.Size = new Vector3(4, 0.2f, 4);
        var tower = new GameObject("Tower");
        tower.Transform.Position = new Vector3(5, 1.5f, 0);
        var high = tower.AddComponent<NavMeshSurface>();
        high.Shape = NavMeshSurfaceShape.Box;
        high.Size = new Vector3(4, 3, 4);
        var agent = Agent(new Vector3(0, 0, -6));

        Assert.True(agent.SetDestination(new Vector3(-5, 0.2f, 0)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Walk(agent);
        Assert.Equal(0.2f, agent.Transform.Position.Y, 3);

        // The tower's top is part of the mesh, so the target is accepted, but nothing leads up to
        // it and the path ends short.
        Assert.True(agent.SetDestination(new Vector3(5, 3, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
    }

    [Fact]
    public void TurningTheObject_KeepsThePath_MovingIt_FindsTheWayAgain()
    {
        Ground(Vector3.Zero);
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        test.Engine.StepSeconds(0.5, Frame);

        agent.Transform.LookAt(new Vector3(0, 0, 10));
        test.Step(Frame);
        // The agent has walked for half a second, yet the first corner is still the starting
        // point. A path found anew would begin where the agent is now, so this shows that turning
        // did not cause a new search.
        Assert.Equal(new Vector3(-5, 0, 0), agent.PathCorners[0]);

        // Moving the transform from outside makes the old path useless; the next step finds one
        // from the new place to the same destination.
        agent.Transform.Position = new Vector3(0, 0, 4);
        test.Step(Frame);
        Assert.Equal(0f, agent.PathCorners[0].X, 1);
        Assert.Equal(4f, agent.PathCorners[0].Z, 1);
        Assert.Equal(new Vector3(5, 0, 0), agent.Destination);
    }

    /// <summary>Every pair's gap less the room their radii ask for; below zero they overlap.</summary>
    private static float TightestGap(IReadOnlyList<NavMeshAgent> agents)
    {
        var tightest = float.MaxValue;
        for (var a = 0; a < agents.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no agent with itself. With fewer than
            // two agents the result stays at float.MaxValue.
            for (var b = a + 1; b < agents.Count; b++)
            {
                var gap = agents[a].Transform.Position - agents[b].Transform.Position;
                // Height is left out, so the gap is measured on the ground plane. Two agents of
                // radius 0.4 with centres 1 apart have 0.2 between them; at 0.7 they overlap and
                // give -0.1.
                tightest = MathF.Min(tightest, new Vector2(gap.X, gap.Z).Length() - agents[a].Radius - agents[b].Radius);
            }
        }

        return tightest;
    }

    /// <summary>
    /// The last row starts five agents at the very same point, where no direction leads from one to
    /// another, so they must still come apart.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void ACrowdSentToOneSpot_SpreadsRoundIt_ClearOfEachOtherAndOfTheWall(int count, bool fromOneSpot)
    {
        Ground(Vector3.Zero);
        // The wall's near face is at Z = 1.5, only 0.9 from the target, so a crowd gathering there
        // is pressed towards it.
        Wall(new Vector3(0, 1, 2), new Vector3(8, 2, 1));
        var target = new Vector3(0, 0, 0.6f);
        var agents = Enumerable.Range(0, count)
            .Select(i => Agent(fromOneSpot ? new Vector3(0, 0, -6) : new Vector3((i * 1.5f) - 5, 0, -6 - (i % 2)), radius: 0.4f))
            .ToList();
        test.Step(Frame);
        Assert.All(agents, a => Assert.True(a.SetDestination(target)));

        var trail = new List<Vector3>();
        // A fixed time replaces Walk, because only one agent can stand on the target itself and
        // the others come to rest around it.
        for (var t = 0.0; t < 8; t += Frame)
        {
            test.Step(Frame);
            trail.AddRange(agents.Select(a => a.Transform.Position));
        }

        Assert.True(TightestGap(agents) > -0.05f, $"agents overlap by {-TightestGap(agents):0.00}: {string.Join(" ", agents.Select(a => a.Transform.Position))}");
        // The allowed distance grows with the crowd: 2.7 for three agents, 7.2 for eight.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, target) < 0.9f * count, $"an agent strayed to {a.Transform.Position}"));
        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 0.05f, $"an agent still moves at {a.Velocity}"));
        // There is no upper bound on Z, so a point behind the wall fails as well as one inside it.
        // The margin of 0.3 is a little less than the radius of 0.4.
        Assert.All(trail, p => Assert.False(MathF.Abs(p.X) < 4f + 0.3f && p.Z > 1.5f - 0.3f, $"an agent was pushed into the wall at {p}"));
    }

    [Fact]
    public void TwoAgentsWalkingAtEachOther_StepAside_AndBothArrive()
    {
        Ground(Vector3.Zero);
        // Both walk on the same line, so neither side is the nearer way round and the two have to
        // settle on how to pass.
        var east = Agent(new Vector3(-5, 0, 0), radius: 0.5f);
        var west = Agent(new Vector3(5, 0, 0), radius: 0.5f);
        east.SetDestination(new Vector3(5, 0, 0));
        west.SetDestination(new Vector3(-5, 0, 0));

        var tightest = float.MaxValue;
        for (var t = 0.0; t < 8; t += Frame)
        {
            test.Step(Frame);
            // Taken after every step, since the overlap to catch happens midway and is gone by the
            // time both arrive.
            tightest = MathF.Min(tightest, TightestGap([east, west]));
        }

        Assert.True(tightest > -0.15f, $"they overlapped by {-tightest:0.00}");
        Assert.True(Vector3.Distance(east.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, $"one stopped at {east.Transform.Position}");
        Assert.True(Vector3.Distance(west.Transform.Position, new Vector3(-5, 0, 0)) < 0.1f, $"one stopped at {west.Transform.Position}");
    }

    [Fact]
    public void AStoppedAgent_HoldsItsGround_WhileAnotherGoesRoundIt()
    {
        Ground(Vector3.Zero);
        var standing = Agent(Vector3.Zero);
        standing.SetDestination(new Vector3(0, 0, 5));
        // The standing agent has a path but is paused. It must not give way when the walker comes
        // close, which the exact comparison with zero checks.
        standing.IsStopped = true;
        // The start is 0.1 off the axis, so the walker's line passes slightly to one side of the
        // standing agent's centre.
        var walker = Agent(new Vector3(-5, 0, 0.1f));
        walker.SetDestination(new Vector3(5, 0, 0));

        var tightest = float.MaxValue;
        for (var t = 0.0; t < 6; t += Frame)
        {
            test.Step(Frame);
            tightest = MathF.Min(tightest, TightestGap([standing, walker]));
        }

        Assert.Equal(Vector3.Zero, standing.Transform.Position);
        Assert.True(tightest > -0.15f, $"the walker went through by {-tightest:0.00}");
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, $"the walker stopped at {walker.Transform.Position}");
    }
}
