/*
 * A mutable value type with exact, component-wise equality and a matching hash, so equal vectors
 * find the same entry when used as dictionary keys.
 */
namespace Engine;

/// <summary>A 3D vector of whole numbers: grid sizes and cell indices.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vector3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>
    /// The default value has all components at 0, the same as an unset field or a new array
    /// element.
    /// </summary>
    public static Vector3Int Zero => default;

    public static Vector3Int One => new(1, 1, 1);

    public readonly bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is Vector3Int v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);

    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
