namespace Engine;

public enum NavMeshSurfaceShape
{
    /// <summary>A flat rectangle of size x by z, at the local height of the centre.</summary>
    Plane,

    /// <summary>The top face of a box of the given size: walkable on top, a wall to what walks past below.</summary>
    Box,
}
