using System.Numerics;

namespace Engine;

/// <summary>Turns a strip of points with widths into quads that face the viewer (lines, trails).</summary>
internal static class Ribbon
{
    /// <summary>
    /// The left and right edge of the strip at each point: half the width to each side, across the strip's
    /// direction and the direction to the eye.
    /// </summary>
    public static void Edges(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, Vector3 eye, bool orthographic, Vector3 viewForward, Span<Vector3> left, Span<Vector3> right)
    {
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            if (tangent.LengthSquared() < 1e-12f)
            {
                tangent = Vector3.UnitX;
            }

            var toEye = orthographic ? -viewForward : eye - points[i];
            var side = Vector3.Cross(tangent, toEye);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(tangent, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f)
                {
                    side = Vector3.UnitX;
                }
            }

            side = Vector3.Normalize(side) * (widths[i] * 0.5f);
            left[i] = points[i] - side;
            right[i] = points[i] + side;
        }
    }
}
