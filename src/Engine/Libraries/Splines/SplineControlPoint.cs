using System.Numerics;

namespace Engine;

/// <summary>Marks a child object of a <see cref="Spline"/> as one of its control points, in sibling order.</summary>
public sealed class SplineControlPoint : Component
{
    public Vector3 LocalPosition => Transform.LocalPosition;

    public Vector3 Position => Transform.Position;
}
