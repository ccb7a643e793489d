using System.Numerics;

namespace Tolm.Geometry;

/// <summary>Checks and vector chores shared by the mesh builders.</summary>
internal static class MeshArguments
{
    /// <summary>The builders divide sizes by their division counts, so 0 or less cannot make a mesh.</summary>
    public static void RequireDivisions(int value, string name)
    {
        if (value < 1)
        {
            throw new ArgumentOutOfRangeException(name, value, "Division counts and resolutions must be 1 or more.");
        }
    }

    /// <summary>The vector over its length, or zero for a vector too short to have a direction.</summary>
    public static Vector3 Normalised(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>Turns the direction by the fraction of the angle between the two and interpolates the length linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < 1e-6f || lengthB < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var from = a / lengthA;
        var to = b / lengthB;
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot) * t;
        var ortho = to - (from * dot);
        var direction = ortho.LengthSquared() < 1e-12f ? Vector3.Lerp(from, to, t) : (from * MathF.Cos(angle)) + (Vector3.Normalize(ortho) * MathF.Sin(angle));
        return MeshArguments.Normalised(direction) * (lengthA + ((lengthB - lengthA) * t));
    }
}
