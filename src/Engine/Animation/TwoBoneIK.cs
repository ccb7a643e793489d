using System.Numerics;

namespace Engine;

/// <summary>
/// Bends a three-joint chain (upper arm, forearm, hand) so that its end reaches a goal: the middle joint opens or
/// closes to the right distance, then the root swings the chain onto the goal. The bend keeps the plane of the pose
/// it starts from; a fully straight chain bends towards the hint.
/// </summary>
internal static class TwoBoneIK
{
    private const float Epsilon = 1e-4f;

    public static void Solve(Transform root, Transform middle, Transform end, Vector3 goal, float weight, Vector3 bendHint)
    {
        if (weight <= 0f)
        {
            return;
        }

        var a = root.Position;
        var b = middle.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, Math.Min(weight, 1f));
        var upper = (b - a).Length();
        var lower = (c - b).Length();
        if (upper < Epsilon || lower < Epsilon)
        {
            return;
        }

        var reach = Math.Clamp((target - a).Length(), MathF.Abs(upper - lower) + Epsilon, upper + lower - Epsilon);

        var axis = Vector3.Cross(c - a, b - a);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(c - a, bendHint);
            if (axis.LengthSquared() < 1e-10f)
            {
                axis = Vector3.Cross(c - a, MathF.Abs((c - a).Y) < 0.9f * (c - a).Length() ? Vector3.UnitY : Vector3.UnitX);
            }
        }

        axis = Vector3.Normalize(axis);

        // Current and wanted angles at the root (between root-to-end and root-to-middle) and at the middle joint.
        var rootNow = AngleBetween(c - a, b - a);
        var middleNow = AngleBetween(a - b, c - b);
        var rootWanted = MathF.Acos(Math.Clamp(((lower * lower) - (upper * upper) - (reach * reach)) / (-2f * upper * reach), -1f, 1f));
        var middleWanted = MathF.Acos(Math.Clamp(((reach * reach) - (upper * upper) - (lower * lower)) / (-2f * upper * lower), -1f, 1f));

        root.Rotation = Quaternion.CreateFromAxisAngle(axis, rootWanted - rootNow) * root.Rotation;
        middle.Rotation = Quaternion.CreateFromAxisAngle(axis, middleWanted - middleNow) * middle.Rotation;

        var swing = Rotations.FromToRotation(end.Position - a, target - a);
        root.Rotation = swing * root.Rotation;
    }

    private static float AngleBetween(Vector3 u, Vector3 v)
    {
        var lengths = u.Length() * v.Length();
        return lengths < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / lengths, -1f, 1f));
    }
}
