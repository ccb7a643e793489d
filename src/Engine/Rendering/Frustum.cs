using System.Numerics;

namespace Engine;

/// <summary>The six planes of a view, for culling boxes.</summary>
internal readonly struct Frustum
{
    // Each plane with the absolute values of its normal beside it: a box's reach along the normal needs them for
    // every box tested, and there are thousands a frame.
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;

    /// <summary>From a world-to-clip matrix (row vectors, depth -1 to 1).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = new Plane(c4 + c1);
        right = new Plane(c4 - c1);
        bottom = new Plane(c4 + c2);
        top = new Plane(c4 - c2);
        near = new Plane(c4 + c3);
        far = new Plane(c4 - c3);
    }

    public bool Intersects(in Bounds box) =>
        left.Reaches(box) && right.Reaches(box) && bottom.Reaches(box) && top.Reaches(box) && near.Reaches(box) && far.Reaches(box);

    private readonly struct Plane(Vector4 plane)
    {
        private readonly Vector3 normal = new(plane.X, plane.Y, plane.Z);
        private readonly Vector3 absNormal = Vector3.Abs(new Vector3(plane.X, plane.Y, plane.Z));
        private readonly float distance = plane.W;

        public bool Reaches(in Bounds box) => Vector3.Dot(normal, box.Center) + distance + Vector3.Dot(absNormal, box.Extents) >= 0;
    }
}
