/*
 * Stores a box as centre and half size and derives its corners on demand, so changing either field
 * moves Min and Max at once. Growing goes through the corners and rebuilds the box with
 * FromMinMax. A default value is a zero-size box at the origin, not an empty one, so encapsulating
 * into it keeps the origin inside.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // Callers pass the full size: 2 becomes a half size of 1.
        Extents = size * 0.5f;
    }

    public readonly Vector3 Size => Extents * 2f;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Points on a face count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public void Encapsulate(Vector3 point) => this = FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners are enough, as both boxes share the same axes.
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// Boxes that only touch also intersect.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The world box around this local box carried by a matrix.</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        // Each half edge is turned without translation, and the absolute parts are summed to reach
        // the farthest corner: extents (1, 1, 1) turned 45 degrees about z become about (1.41,
        // 1.41, 1).
        var x = Vector3.Abs(Vector3.TransformNormal(new Vector3(Extents.X, 0, 0), matrix));
        var y = Vector3.Abs(Vector3.TransformNormal(new Vector3(0, Extents.Y, 0), matrix));
        var z = Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, Extents.Z), matrix));
        // Doubled because the constructor halves it.
        return new Bounds(center, (x + y + z) * 2f);
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center {Center}, Extents {Extents}";
}
