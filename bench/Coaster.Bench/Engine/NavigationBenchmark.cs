using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;

namespace Coaster.Bench.Engine;

/// <summary>
/// A 60 by 60 ground with a grid of carved pillars: one path from corner to corner, and one frame with 50 agents
/// walking back and forth (each asks for a new path when it arrives).
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private readonly NavMeshPath path = new();
    private BenchEngine bench = null!;
    private NavMeshAgent[] agents = [];

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchEngine();
        new GameObject("Ground").AddComponent<NavMeshSurface>().Size = new Vector3(60, 0, 60);
        for (var x = -25; x <= 25; x += 5)
        {
            for (var z = -25; z <= 25; z += 5)
            {
                var pillar = new GameObject("Pillar");
                pillar.Transform.Position = new Vector3(x + 2.5f, 1, z + 2.5f);
                pillar.AddComponent<NavMeshObstacle>().Size = new Vector3(2, 2, 2);
            }
        }

        agents = new NavMeshAgent[50];
        for (var i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("Agent" + i);
            go.Transform.Position = new Vector3(-28 + i, 0, -28);
            agents[i] = go.AddComponent<NavMeshAgent>();
            go.AddComponent<Walker>().agent = agents[i];
        }

        bench.Engine.StepFrames(60, BenchEngine.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public bool CornerToCorner() => NavMesh.CalculatePath(new Vector3(-29, 0, -29), new Vector3(29, 0, 29), NavMesh.AllAreas, path);

    [Benchmark]
    public void FrameWithWalkingAgents() => bench.Step();

    /// <summary>Sends its agent to the far side, and back again on arrival.</summary>
    public sealed class Walker : Behaviour
    {
        public NavMeshAgent agent = null!;
        private float side = 1;

        protected override void Update()
        {
            if (!agent.HasPath || agent.RemainingDistance < 0.1f)
            {
                var at = agent.Transform.Position;
                agent.SetDestination(new Vector3(at.X, 0, 28 * side));
                side = -side;
            }
        }
    }
}
