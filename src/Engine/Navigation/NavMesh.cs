using System.Numerics;

namespace Engine;

/// <summary>
/// Queries of the current engine's navigation mesh: the walkable ground of the active <see cref="NavMeshSurface"/>s
/// less the active <see cref="NavMeshObstacle"/>s. Main thread only.
/// </summary>
public static class NavMesh
{
    /// <summary>Every area; the mesh has one kind of area, so masks only need to be non-zero.</summary>
    public const int AllAreas = -1;

    public static NavMeshSettings Settings => Module.Settings;

    private static NavigationModule Module => GameEngine.RequireCurrent().Module<NavigationModule>();

    /// <summary>The walkable point nearest <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if (areaMask == 0 || !(maxDistance >= 0) || !Module.Sample(sourcePosition, maxDistance, maxDistance, 0f, out var found))
        {
            return false;
        }

        var distance = Vector3.Distance(found, sourcePosition);
        if (distance > maxDistance)
        {
            return false;
        }

        hit = new NavMeshHit { position = found, distance = distance, hit = true };
        return true;
    }

    /// <summary>A path between two points on the mesh, for an agent of no radius; false when either is off the mesh.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (areaMask == 0)
        {
            path.ClearCorners();
            return false;
        }

        return Module.CalculatePath(sourcePosition, targetPosition, 0f, path) != NavMeshPathStatus.PathInvalid;
    }
}
