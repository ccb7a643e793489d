/*
 * Checks mesh data on the CPU: the size and winding of the primitives, how bounds are moved and
 * grown, and how a mesh is cut into chunks with 16-bit indices for upload. Triangles are clockwise
 * seen from outside in the engine, and a chunk stores them reversed, so the chunk tests turn them
 * back before comparing. Grid makes meshes of any size for splitting, and VectorComparer gives the
 * vector checks their tolerance.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MeshAndBoundsTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void Primitives_HaveTheFamiliarSizes(PrimitiveType type, float x, float y, float z)
    {
        using var engine = TestEngines.Create();
        var size = Primitives.GetMesh(type).Bounds.Size;

        Assert.True(Vector3.Distance(size, new Vector3(x, y, z)) < 0.02f, $"{type} is {size}");
        Assert.Equal(Vector3.Zero, Primitives.GetMesh(type).Bounds.Center, new VectorComparer(0.01f));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void ClosedPrimitives_WindTheirTrianglesClockwise_SeenFromOutside(PrimitiveType type)
    {
        using var engine = TestEngines.Create();
        var mesh = Primitives.GetMesh(type);
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;

        for (var i = 0; i < t.Length; i += 3)
        {
            // In the engine's left-handed space this cross product points to the side from which
            // the corners run clockwise.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles with almost no area, such as may occur where a round shape closes at a
            // pole, have no usable direction.
            if (face.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            // The shapes are convex and centred on the origin, so the centroid points outwards and
            // a positive dot product means the face does too.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"triangle {i / 3} of {type} faces inwards");
        }
    }

    [Fact]
    public void ARenderersWorldBounds_FollowItsPoseAndScale()
    {
        using var engine = TestEngines.Create();
        var cube = TestEngines.Cube(new Vector3(1, 2, 3));
        cube.Transform.LocalScale = new Vector3(2, 1, 1);
        // The scale works first, along the cube's own X; the quarter turn then lays that long side
        // on world Z, giving (1, 1, 2).
        cube.Transform.Rotation = Rotations.Euler(0, 90, 0);

        var bounds = cube.Bounds;

        Assert.Equal(new Vector3(1, 2, 3), bounds.Center, new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(1, 1, 2), bounds.Size, new VectorComparer(1e-4f));
    }

    [Theory]
    [InlineData("own pose")]
    [InlineData("parent pose")]
    [InlineData("mesh box")]
    [InlineData("other mesh")]
    public void ARenderersWorldBounds_FollowAChangeAfterTheyWereRead(string change)
    {
        using var engine = TestEngines.Create();
        var parent = new GameObject("Parent");
        var cube = TestEngines.Cube(Vector3.Zero);
        cube.Transform.SetParent(parent.Transform, false);
        // This read matters: bounds remembered from it would be stale after the change below, and
        // the last two checks would catch them.
        Assert.Equal(Vector3.One, cube.Bounds.Size, new VectorComparer(1e-4f));

        switch (change)
        {
            case "own pose":
                cube.Transform.LocalPosition = new Vector3(0, 3, 0);
                break;
            case "parent pose":
                parent.Transform.Position = new Vector3(0, 3, 0);
                break;
            case "mesh box":
                var own = new Mesh { Bounds = new Bounds(Vector3.Zero, Vector3.One) };
                cube.Mesh = own;
                // Read again with the new mesh in place, so the only change still to be noticed is
                // the one to the mesh's own box.
                _ = cube.Bounds;
                own.Bounds = new Bounds(new Vector3(0, 3, 0), Vector3.One);
                break;
            // Takes "other mesh": the capsule is 2 high, so the size changes and the centre does
            // not.
            default:
                cube.Mesh = Primitives.GetMesh(PrimitiveType.Capsule);
                break;
        }

        // The other three cases all move a unit box up by 3 and so share one expected result.
        var expectedSize = change == "other mesh" ? new Vector3(1, 2, 1) : Vector3.One;
        var expectedCenter = change == "other mesh" ? Vector3.Zero : new Vector3(0, 3, 0);
        Assert.Equal(expectedCenter, cube.Bounds.Center, new VectorComparer(0.02f));
        Assert.Equal(expectedSize, cube.Bounds.Size, new VectorComparer(0.02f));
    }

    [Fact]
    public void ABoxTurned45Degrees_GrowsToHoldItsCorners()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4));

        // Each half side of 0.5 adds 0.5 * cos 45° + 0.5 * sin 45° = 0.707 along X, so the width
        // is 1.414; the height lies on the turning axis and stays 1.
        Assert.Equal(MathF.Sqrt(2), box.Size.X, 4);
        Assert.Equal(1, box.Size.Y, 4);
    }

    [Fact]
    public void Encapsulating_GrowsABoxToHoldPointsAndBoxes()
    {
        // A box of no size still holds its centre, so the origin stays inside the result and keeps
        // Min.Z at 0.
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        box.Encapsulate(new Vector3(2, -1, 0));
        box.Encapsulate(new Bounds(new Vector3(0, 0, 5), Vector3.One));

        // The point takes the box to (0, -1, 0) and (2, 0, 0); the unit box around (0, 0, 5) then
        // adds -0.5 in X, 0.5 in Y and 5.5 in Z.
        Assert.Equal(new Vector3(-0.5f, -1, 0), box.Min, new VectorComparer(1e-5f));
        Assert.Equal(new Vector3(2, 0.5f, 5.5f), box.Max, new VectorComparer(1e-5f));
        Assert.True(box.Contains(new Vector3(1, 0, 3)));
        Assert.False(box.Contains(new Vector3(3, 0, 3)));
    }

    [Fact]
    public void ASmallMesh_UploadsAsOneChunkWithTheWindingReversed()
    {
        using var engine = TestEngines.Create();
        var mesh = Primitives.GetMesh(PrimitiveType.Cube);

        var chunk = Assert.Single(MeshChunk.Split(mesh));

        Assert.Equal(mesh.VertexCount, chunk.Positions.Length);
        var t = mesh.TriangleSpan;
        // Swapping the second and third corner reverses the winding and keeps the first corner in
        // place.
        Assert.Equal([(ushort)t[0], (ushort)t[2], (ushort)t[1]], chunk.Indices[..3]);
    }

    [Fact]
    public void AMeshPast65535Vertices_SplitsIntoChunksThatKeepEveryTriangle()
    {
        using var engine = TestEngines.Create();
        // 301 * 301 = 90601 vertices, more than 16-bit indices can reach.
        var mesh = Grid(300, 300);
        Assert.True(mesh.VertexCount > 65535);

        var chunks = MeshChunk.Split(mesh);

        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Positions.Length <= MeshChunk.MaxVertices));
        // Each chunk numbers its vertices from zero, so triangles are compared by their positions.
        // List equality also demands that they keep their order across chunks.
        var uploaded = chunks.SelectMany(c => Triangles(c.Positions, c.Indices.Select(i => (int)i).ToArray(), reversed: true)).ToList();
        var original = Triangles(mesh.VertexSpan.ToArray(), mesh.TriangleSpan.ToArray(), reversed: false).ToList();
        Assert.Equal(original, uploaded);
    }

    [Fact]
    public void Chunks_NeverExceedTheLimit_EvenWhenItIsTiny()
    {
        using var engine = TestEngines.Create();
        var mesh = Grid(5, 5);

        var chunks = MeshChunk.Split(mesh, maxVertices: 7);

        Assert.All(chunks, c => Assert.True(c.Positions.Length <= 7));
        // 25 cells give 50 triangles and 150 indices; the same sum over the chunks means no
        // triangle was lost or doubled at a cut.
        Assert.Equal(mesh.TriangleSpan.Length, chunks.Sum(c => c.Indices.Length));
    }

    [Fact]
    public void Triangles_MustIndexExistingVertices()
    {
        using var engine = TestEngines.Create();
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX] };

        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range; the next
        // case fails because two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    internal static Mesh Grid(int columns, int rows)
    {
        // One more vertex than cells in each direction, stored row by row along X.
        var vertices = new Vector3[(columns + 1) * (rows + 1)];
        for (var z = 0; z <= rows; z++)
        {
            for (var x = 0; x <= columns; x++)
            {
                vertices[(z * (columns + 1)) + x] = new Vector3(x, 0, z);
            }
        }

        var triangles = new List<int>();
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                var i = (z * (columns + 1)) + x;
                // Two triangles to a cell, clockwise seen from above. With 2 columns the first
                // cell gives 0, 3, 1 and 1, 3, 4.
                triangles.AddRange([i, i + columns + 1, i + 1, i + 1, i + columns + 1, i + columns + 2]);
            }
        }

        var mesh = new Mesh { Vertices = vertices };
        // Set after the vertices, because the indices are checked against the vertices the mesh
        // already has.
        mesh.Triangles = [.. triangles];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Turns indices into corner positions, three at a time. With reversed set it swaps the last
    /// two corners back, so an uploaded triangle can equal its source.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Vector3[] positions, int[] indices, bool reversed)
    {
        for (var i = 0; i < indices.Length; i += 3)
        {
            yield return reversed
                ? (positions[indices[i]], positions[indices[i + 2]], positions[indices[i + 1]])
                : (positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]]);
        }
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code; a constant is
    /// the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
