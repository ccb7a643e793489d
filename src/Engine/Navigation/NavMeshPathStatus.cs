namespace Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends at the closest point that can.</summary>
    PathPartial,

    /// <summary>No path: the start or the destination is off the mesh.</summary>
    PathInvalid,
}
