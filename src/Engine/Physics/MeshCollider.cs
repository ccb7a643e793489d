using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A triangle mesh for ground and scenery: static, even under a body, and never a trigger. Triangles collide on their
/// front side (clockwise seen from the front). A <see cref="Convex"/> one is the hull of the mesh's vertices instead,
/// which can move with a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Mesh? sharedMesh;

    [SerializeField]
    private bool convex;

    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            Rebuild();
        }
    }

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (sharedMesh == null || sharedMesh.TriangleSpan.Length < 3)
        {
            return;
        }

        var source = sharedMesh.VertexSpan;
        if (convex)
        {
            shapes.Add(CreateHull(source, position, rotation, scale));
            return;
        }

        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            vertices[i] = position + Vector3.Transform((source[i] + Center) * scale, rotation);
        }

        var mesh = new TriangleMesh(vertices, sharedMesh.TriangleSpan, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            shapes.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        throw new NotSupportedException("A mesh collider makes its shapes from the whole mesh.");

    private RigidBodyShape CreateHull(ReadOnlySpan<Vector3> source, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var points = new JVector[source.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < source.Length; i++)
        {
            var p = source[i] * scale;
            points[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // A flat mesh has no volume to weigh: it becomes a thin box around its points.
        var size = max - min;
        if (size.X < 1e-3f || size.Y < 1e-3f || size.Z < 1e-3f)
        {
            var box = new ColliderBoxShape(this, Vector3.Max(size, new Vector3(1e-3f)));
            return new ColliderTransformedShape(this, box, position + Vector3.Transform(((min + max) / 2) + (Center * scale), rotation), JMatrix.CreateFromQuaternion(rotation));
        }

        return Place(new ColliderPointCloudShape(this, points), position, rotation, scale, Quaternion.Identity);
    }
}
