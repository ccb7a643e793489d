using System.Numerics;

namespace Engine;

/// <summary>
/// A box carved out of the navigation mesh while active and enabled: agents path around it, keeping their radius
/// clear. Ground under it stays walkable only where the box leaves a full agent height free above.
/// Moving or resizing it rebuilds the mesh.
/// </summary>
public sealed class NavMeshObstacle : NavMeshShape
{
    protected override void OnEnable() => Engine.Module<NavigationModule>().AddObstacle(this);

    protected override void OnDisable() => Engine.Module<NavigationModule>().RemoveObstacle(this);

    internal bool Contains(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        var half = Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
