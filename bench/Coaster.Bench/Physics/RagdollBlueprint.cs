using System.Numerics;

namespace Coaster.Bench.Physics;

/// <summary>
/// One passenger-shaped ragdoll as plain numbers, so the engine scene and the bare Jitter2 world are built from
/// the same bodies and joints.
/// </summary>
internal static class RagdollBlueprint
{
    public enum ShapeKind
    {
        Box,
        Sphere,
        CapsuleX,
        CapsuleY,
    }

    public enum JointKind
    {
        Socket,
        Hinge,
    }

    /// <param name="Name">The body part's name.</param>
    /// <param name="Parent">Index of the parent part, or -1 for the figure's root.</param>
    /// <param name="Offset">Position relative to the figure's root.</param>
    /// <param name="Mass">The body's mass.</param>
    /// <param name="Shape">The collider's shape.</param>
    /// <param name="Size">Box size; or radius in X and height in Y for spheres and capsules.</param>
    public readonly record struct Part(string Name, int Parent, Vector3 Offset, float Mass, ShapeKind Shape, Vector3 Size);

    /// <param name="Kind">A socket (swing cone and twist) or a hinge.</param>
    /// <param name="Part">Index of the part the joint holds.</param>
    /// <param name="ConnectedPart">Index of the part it is held to.</param>
    /// <param name="AnchorOffset">The joint's anchor relative to the figure's root.</param>
    /// <param name="Axis">Twist axis of a socket, or the hinge axis, in world space at build time.</param>
    /// <param name="Swing">A socket's swing cone, in degrees.</param>
    /// <param name="Min">Lower twist or hinge limit, in degrees.</param>
    /// <param name="Max">Upper twist or hinge limit, in degrees.</param>
    public readonly record struct Link(JointKind Kind, int Part, int ConnectedPart, Vector3 AnchorOffset, Vector3 Axis, float Swing, float Min, float Max);

    public static readonly Part[] Parts = BuildParts();

    public static readonly Link[] Links = BuildLinks();

    private static Part[] BuildParts()
    {
        var parts = new List<Part>
        {
            new("hips", -1, new Vector3(0, 1.0f, 0), 3, ShapeKind.Box, new Vector3(0.32f, 0.2f, 0.2f)),
            new("spine", 0, new Vector3(0, 1.3f, 0), 3, ShapeKind.Box, new Vector3(0.34f, 0.36f, 0.2f)),
            new("head", 1, new Vector3(0, 1.62f, 0), 1, ShapeKind.Sphere, new Vector3(0.12f, 0, 0)),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = parts.Count;
            parts.Add(new("upper arm", 1, new Vector3(side * 0.35f, 1.42f, 0), 0.8f, ShapeKind.CapsuleX, new Vector3(0.05f, 0.3f, 0)));
            parts.Add(new("lower arm", upperArm, new Vector3(side * 0.65f, 1.42f, 0), 0.6f, ShapeKind.CapsuleX, new Vector3(0.045f, 0.28f, 0)));
            var upperLeg = parts.Count;
            parts.Add(new("upper leg", 0, new Vector3(side * 0.1f, 0.68f, 0), 1.5f, ShapeKind.CapsuleY, new Vector3(0.07f, 0.44f, 0)));
            parts.Add(new("lower leg", upperLeg, new Vector3(side * 0.1f, 0.24f, 0), 1, ShapeKind.CapsuleY, new Vector3(0.06f, 0.44f, 0)));
        }

        return [.. parts];
    }

    private static Link[] BuildLinks()
    {
        var links = new List<Link>
        {
            new(JointKind.Socket, 1, 0, new Vector3(0, 1.12f, 0), Vector3.UnitY, 30, -30, 30),
            new(JointKind.Socket, 2, 1, new Vector3(0, 1.5f, 0), Vector3.UnitY, 40, -30, 30),
        };
        for (var s = 0; s < 2; s++)
        {
            var side = s == 0 ? -1f : 1f;
            var first = 3 + (s * 4);
            links.Add(new(JointKind.Socket, first, 1, new Vector3(side * 0.2f, 1.42f, 0), Vector3.UnitX * side, 70, -30, 30));
            links.Add(new(JointKind.Hinge, first + 1, first, new Vector3(side * 0.5f, 1.42f, 0), Vector3.UnitY, 0, side < 0 ? -120 : 0, side < 0 ? 0 : 120));
            links.Add(new(JointKind.Socket, first + 2, 0, new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 50, -30, 30));
            links.Add(new(JointKind.Hinge, first + 3, first + 2, new Vector3(side * 0.1f, 0.46f, 0), Vector3.UnitX, 0, 0, 120));
        }

        return [.. links];
    }
}
