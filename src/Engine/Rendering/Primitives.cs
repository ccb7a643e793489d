/*
 * Builds the basic shapes as meshes and wraps them in scene objects. CreateMesh picks a shape
 * helper by type; each helper appends to a MeshBuilder, whose Build copies the result into a new
 * Mesh. GetMesh puts a cache in front of CreateMesh, and CreatePrimitive draws the cached mesh
 * with one material shared in the same way. Helpers must add vertices before the triangles that
 * index them, because Triangle reads positions and normals to settle the winding. They can
 * therefore list corners in either order, but their normals must be right.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in meshes, sized as in the familiar engine: a unit cube, a sphere of diameter 1, a capsule and a cylinder
/// 2 high and 1 wide, a 10 x 10 plane facing up and a unit quad facing -z. Each engine shares one mesh per type.
/// </summary>
public static class Primitives
{
    private static readonly EngineLocal<Dictionary<PrimitiveType, Mesh>> Shared = new(() => []);
    private static readonly EngineLocal<Material?> SharedMaterial = new();

    /// <summary>The engine's shared mesh of a type; do not change it.</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        var cache = Shared.Value;
        // A destroyed mesh counts as missing: it is rebuilt and replaces the cache entry, so a
        // caller that destroys the shared mesh does not break later ones.
        if (!cache.TryGetValue(type, out var mesh) || mesh.IsDestroyed)
        {
            mesh = CreateMesh(type);
            cache[type] = mesh;
        }

        return mesh;
    }

    /// <summary>A scene object with a mesh renderer drawing the primitive with the default material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = GetMesh(type);
        // The material is made on first need and stored back, so later primitives get the same
        // instance and a change to it shows on all of them.
        renderer.SharedMaterial = SharedMaterial.Value = SharedMaterial.Value != null ? SharedMaterial.Value : new Material(Color.White) { Name = "Default-Diffuse" };
        return go;
    }

    /// <summary>A new mesh of the type, for callers that change it.</summary>
    public static Mesh CreateMesh(PrimitiveType type)
    {
        var builder = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                Box(builder, Vector3.One);
                break;
            case PrimitiveType.Sphere:
                // 16 steps give 17 rings of 25 vertices, 425 in all.
                Lathe(builder, SphereProfile(0.5f, 0f, 16), 24);
                break;
            case PrimitiveType.Capsule:
                Lathe(builder, CapsuleProfile(0.5f, 2f, 8), 24);
                break;
            case PrimitiveType.Cylinder:
                // The wall is two rings with purely radial normals. The discs add their own rim
                // vertices with vertical normals, which keeps the edge between wall and cap sharp
                // in the lighting.
                Lathe(builder, [(0.5f, -1f, new Vector2(1, 0), 0f), (0.5f, 1f, new Vector2(1, 0), 1f)], 24);
                Disc(builder, 0.5f, 1f, true, 24);
                Disc(builder, 0.5f, -1f, false, 24);
                break;
            case PrimitiveType.Plane:
                Grid(builder, 10f, 10);
                break;
            case PrimitiveType.Quad:
                builder.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "No such primitive.");
        }

        var mesh = builder.Build();
        mesh.Name = type.ToString();
        return mesh;
    }

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, so that normals stay flat instead of being
    /// shared around the corners. In each row U and V span the face and Normal points out of it.
    /// </summary>
    private static void Box(MeshBuilder b, Vector3 size)
    {
        var h = size * 0.5f;
        (Vector3 Normal, Vector3 U, Vector3 V)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Goes from the box centre to the face, then back half an edge along u and v to reach
            // a corner. For the unit cube's +x face this is (0.5, -0.5, -0.5), and the full edges
            // u * size and v * size lead to the opposite corner.
            var origin = (n * h) - (u * h) - (v * h);
            b.Quad(origin, u * size, v * size, n);
        }
    }

    /// <summary>
    /// Lays a flat square around the origin. Cells need one more vertex than their count per side:
    /// 10 cells make 121 vertices and 200 triangles, from -5 to 5 for size 10.
    /// </summary>
    private static void Grid(MeshBuilder b, float size, int cells)
    {
        var start = b.VertexCount;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices, so adding that stride moves one row along z.
                // With 10 cells, z = 1 and x = 2 give start + 13, and the cell's other corners are
                // 14, 24 and 25.
                var i = start + (z * (cells + 1)) + x;
                b.Triangle(i, i + cells + 1, i + 1);
                b.Triangle(i + 1, i + cells + 1, i + cells + 2);
            }
        }
    }

    /// <summary>Profile rings from the bottom up: radius, height, normal in the (radial, up) plane, v coordinate.</summary>
    private static void Lathe(MeshBuilder b, (float Radius, float Y, Vector2 Normal, float V)[] rings, int segments)
    {
        var start = b.VertexCount;
        foreach (var (radius, y, normal, v) in rings)
        {
            // Runs to segments inclusive: the last vertex lies where the first does but has u = 1
            // instead of 0, so the texture closes at the seam instead of running backwards across
            // the last segment.
            for (var s = 0; s <= segments; s++)
            {
                var angle = (float)s / segments * MathF.Tau;
                var dir = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
                // Turns the profile's flat normal into 3D: its X follows the ring's outward
                // direction and its Y stays vertical.
                var n = Vector3.Normalize((dir * normal.X) + new Vector3(0, normal.Y, 0));
                b.Vertex((dir * radius) + new Vector3(0, y, 0), n, new Vector2((float)s / segments, v));
            }
        }

        // Joins each ring to the next, so a single ring yields no faces. Where a ring shrinks to a
        // pole, one triangle of each pair has practically no area.
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * (segments + 1)) + s;
                var c = a + segments + 1;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
        }
    }

    /// <summary>
    /// Steps the angle evenly from -90 to 90 degrees, bottom to top. With 16 rings, entry 8 is the
    /// equator: full radius, height centreY and v = 0.5.
    /// </summary>
    private static (float, float, Vector2, float)[] SphereProfile(float radius, float centreY, int rings)
    {
        var result = new (float, float, Vector2, float)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = (-MathF.PI / 2) + (MathF.PI * i / rings);
            // On a circle the unit direction is also the normal, so it serves for both the ring's
            // position and its lighting.
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            result[i] = (radius * n.X, centreY + (radius * n.Y), n, (float)i / rings);
        }

        return result;
    }

    private static (float, float, Vector2, float)[] CapsuleProfile(float radius, float height, int ringsPerCap)
    {
        // Distance of each cap's centre from the middle: height 2 and radius 0.5 give 0.5. The
        // height must be at least twice the radius, or the caps would overlap.
        var half = (height / 2) - radius;
        var rings = new List<(float, float, Vector2, float)>();
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = (-MathF.PI / 2) + (MathF.PI / 2 * i / ringsPerCap);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            rings.Add((radius * n.X, -half + (radius * n.Y), n, 0));
        }

        // Repeats the equator, now at +half. Lathe joins the two equator rings like any other
        // pair, and that band is the capsule's straight wall.
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var phi = MathF.PI / 2 * i / ringsPerCap;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            rings.Add((radius * n.X, half + (radius * n.Y), n, 0));
        }

        var result = rings.ToArray();
        // Sets v by height, not by ring number, so the texture is not squeezed on the long wall:
        // for height 2, y = -0.5 gives 0.25 and y = 0.5 gives 0.75. Working on the array lets the
        // tuples be changed in place.
        for (var i = 0; i < result.Length; i++)
        {
            result[i].Item4 = (result[i].Item2 + (height / 2)) / height;
        }

        return result;
    }

    private static void Disc(MeshBuilder b, float radius, float y, bool up, int segments)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        // The centre is added before start is read, so start is the first rim vertex.
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var start = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var angle = (float)s / segments * MathF.Tau;
            var p = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            // Maps the circle into the unit texture square, with the centre at (0.5, 0.5).
            b.Vertex((p * radius) + new Vector3(0, y, 0), normal, new Vector2((p.X * 0.5f) + 0.5f, (p.Z * 0.5f) + 0.5f));
        }

        for (var s = 0; s < segments; s++)
        {
            // The same fan serves both directions; for a disc facing down, Triangle swaps the
            // corners.
            b.Triangle(centre, start + s, start + s + 1);
        }
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face the way its vertices' normals point.</summary>
    private sealed class MeshBuilder
    {
        /// <summary>
        /// Positions, normals and uvs run in parallel: one index means the same vertex in all
        /// three, which holds because only Vertex adds to them.
        /// </summary>
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> triangles = [];

        public int VertexCount => vertices.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            vertices.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return vertices.Count - 1;
        }

        /// <summary>
        /// Takes indices that Vertex has already returned; others throw when the lists are read.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            var normal = normals[a] + normals[b] + normals[c];
            // A negative dot product means the corners wind against the summed normals, so two are
            // swapped. The Quad primitive shows it: edges +x and +y give a face along +z, its
            // normal is -z, and the order is reversed.
            if (Vector3.Dot(face, normal) < 0)
            {
                (b, c) = (c, b);
            }

            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        /// <summary>
        /// The edges u and v are full lengths from the origin corner, not half extents. Both
        /// triangles share the diagonal from a to c.
        /// </summary>
        public void Quad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
        {
            var a = Vertex(origin, normal, new Vector2(0, 0));
            var b = Vertex(origin + u, normal, new Vector2(1, 0));
            var c = Vertex(origin + u + v, normal, new Vector2(1, 1));
            var d = Vertex(origin + v, normal, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build()
        {
            var mesh = new Mesh
            {
                Vertices = [.. vertices],
                Normals = [.. normals],
                Uv = [.. uvs],
            };
            // Assigned after the initializer has set the vertices these indices refer to; the
            // bounds come last, once the geometry is complete.
            mesh.Triangles = [.. triangles];
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
