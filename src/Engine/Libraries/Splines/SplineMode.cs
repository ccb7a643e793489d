namespace Engine;

/// <summary>How a spline runs between its control points.</summary>
public enum SplineMode
{
    /// <summary>Straight lines from point to point.</summary>
    Linear,

    /// <summary>A smooth curve through every point (centripetal Catmull-Rom, which never loops or overshoots at sharp turns).</summary>
    CatmullRom,
}
