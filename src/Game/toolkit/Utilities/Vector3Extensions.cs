using System.Numerics;

public static class Vector3Extensions
{
    /// <summary>Each component times its own factor.</summary>
    public static Vector3 Multiply(this Vector3 vector, float x, float y, float z) => new(vector.X * x, vector.Y * y, vector.Z * z);

    /// <summary>The vector on the ground plane: y set to 0.</summary>
    public static Vector3 Flatten(this Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>The unit vector along this one; the zero vector for a length of at most 0.00001.</summary>
    public static Vector3 NormalizedOrZero(this Vector3 vector)
    {
        var length = vector.Length();
        return length > 0.00001f ? vector / length : Vector3.Zero;
    }
}
