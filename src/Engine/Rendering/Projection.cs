/*
 * Computes matrices for row vectors, as System.Numerics multiplies them, so offsets sit in the
 * fourth row; near and far must differ.
 */
using System.Numerics;

namespace Engine;

/// <summary>Projection matrices from camera space (left-handed, z forward) to clip space (depth -1 to 1).</summary>
internal static class Projection
{
    public static Matrix4x4 Create(bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        var range = far - near;
        if (orthographic)
        {
            // The size is half the visible height: y = orthographicSize lands on 1.
            return new Matrix4x4(
                1f / (orthographicSize * aspect), 0, 0, 0,
                0, 1f / orthographicSize, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(far + near) / range, 1);
        }

        var f = 1f / MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        // The 1 in the third row copies z into w for the perspective divide; z = near then gives
        // -1 and z = far gives 1.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }
}
