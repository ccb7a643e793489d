using System.Numerics;

namespace Engine;

/// <summary>The result of a navigation mesh query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh.</summary>
    public Vector3 position;

    /// <summary>From the query's point to <see cref="position"/>.</summary>
    public float distance;

    public bool hit;
}
