using System.Numerics;
using Engine;
using Game.Tests.World.Characters;

namespace Game.Tests.World.AI;

internal static class AIFixture
{
    /// <summary>A flat walkable square centred on the origin.</summary>
    public static NavMeshSurface Ground(float size = 40)
    {
        var surface = new GameObject("Ground").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(size, 0, size);
        return surface;
    }

    /// <summary>An AI character of type T with a navigation agent of radius 0.5, standing at <paramref name="at"/>.</summary>
    public static T Character<T>(Vector3 at, Action<T>? setUp = null)
        where T : Tolm.Core.BaseAICharacter =>
        CharacterFixture.Character<T>(type: "ai", setUp: c =>
        {
            c.useCurrencyInventoryModule = false;
            c.Transform.Position = at;
            var agent = c.GameObject.AddComponent<NavMeshAgent>();
            agent.Radius = 0.5f;
            setUp?.Invoke(c);
        });
}

/// <summary>A job that records its calls into a shared trail as "name:call".</summary>
internal sealed class TraceJob(string name, List<string> trail) : BaseJob
{
    public bool completeOnTick;

    public override void OnBegin() => trail.Add(name + ":begin");

    public override void Tick()
    {
        if (completeOnTick)
        {
            Complete();
        }
    }

    public override void OnCompleted() => trail.Add(name + ":completed");

    public override void OnPaused() => trail.Add(name + ":paused");

    public override void OnCancelled() => trail.Add(name + ":cancelled");

    public override string GetName() => name;
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
