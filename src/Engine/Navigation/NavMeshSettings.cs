namespace Engine;

/// <summary>How the navigation mesh is built; changing a value rebuilds it at the next query or frame.</summary>
public sealed class NavMeshSettings
{
    /// <summary>Side of a grid cell in world units: finer follows edges closer and costs more.</summary>
    public float cellSize = 0.2f;

    /// <summary>The highest step an agent walks up or down between neighbouring cells.</summary>
    public float maxClimb = 0.35f;

    /// <summary>Room an agent needs above the ground; an obstacle lower than this over the ground blocks it.</summary>
    public float agentHeight = 2f;

    /// <summary>Steeper surfaces, in degrees, are not walkable.</summary>
    public float maxSlope = 45f;

    internal (float, float, float, float) Snapshot => (cellSize, maxClimb, agentHeight, maxSlope);
}
