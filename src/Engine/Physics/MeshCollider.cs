using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A triangle mesh for ground and scenery. It is always static, even under a body, and never a trigger.
/// Triangles collide on their front side (clockwise seen from the front).
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField]
    private Mesh? sharedMesh;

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
        throw new NotSupportedException("A mesh collider makes one shape per triangle.");
}
