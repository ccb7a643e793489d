using System.Numerics;

namespace Tolm.Geometry;

/// <summary>The conversions between points on the unit sphere, texture coordinates and longitude/latitude that both spheres offer.</summary>
internal static class SphereCoordinates
{
    public static Vector2 PointToUV(Vector3 p) =>
        new(MathF.Atan2(p.X, -p.Z) / (2 * MathF.PI), (MathF.Asin(p.Y) / MathF.PI) + 0.5f);

    public static Vector2 PointToCoordinate(Vector3 p) => new(MathF.Atan2(p.X, -p.Z), MathF.Asin(p.Y));

    public static Vector3 CoordinateToPoint(Vector2 c) =>
        new(MathF.Sin(c.X) * MathF.Cos(c.Y), MathF.Sin(c.Y), MathF.Cos(c.X) * MathF.Cos(c.Y));
}
