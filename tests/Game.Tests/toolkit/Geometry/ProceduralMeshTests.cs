/*
 * Checks the procedural plane, cube and sphere builders and the mesh data they return, mostly
 * without an engine. Builders produce plain arrays of vertices, triangles, normals and uv; these
 * can be merged with AddMeshData, displaced by a texture, and finally turned into an engine mesh
 * by BuildMesh. Tests that create textures or engine meshes start a TestEngine first. Counts are
 * checked against closed formulas, and AssertOutward checks winding triangle by triangle. The
 * octahedron-based sphere is the one shape without normals, which decides what can be done with it
 * later.
 */
using System.Numerics;
using Engine;
using Tolm.Geometry;

namespace Game.Tests.Toolkit.Geometry;

public sealed class ProceduralMeshTests
{
    [Fact]
    public void Plane_OneByOne_HasFourVerticesAndTheTwoStatedTriangles()
    {
        var plane = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Vector2(2, 2), (1, 1));

        Assert.Equal(4, plane.vertices.Length);
        // Vertices run along the first axis and then to the next row, as the uv list shows. Both
        // triangles share the diagonal from 0 to 3, and the order of their corners makes them face
        // along the normal.
        Assert.Equal([3, 0, 1, 3, 2, 0], plane.triangles);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1)], plane.uv);
        AssertOutward(plane, _ => Vector3.UnitY);
    }

    /// <summary>
    /// A plane has (dx + 1)(dy + 1) vertices and 2 dx dy triangles. For 3 by 2 that is 4 * 3 = 12
    /// of each.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 6, 4)]
    [InlineData(3, 2, 12, 12)]
    [InlineData(5, 5, 36, 50)]
    public void Plane_Counts_FollowTheDivisions(int dx, int dy, int vertices, int triangles)
    {
        var plane = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, new Vector2(1, 1), (dx, dy));

        Assert.Equal(vertices, plane.vertices.Length);
        Assert.Equal(triangles * 3, plane.triangles.Length);
        Assert.Equal(vertices, plane.uv.Length);
    }

    [Fact]
    public void Plane_SpansItsSize_AroundTheCentre_AlongTheGivenAxes()
    {
        // The two axes have lengths 5 and 3 on purpose: they give directions only, so neither may
        // stretch the plane. Size (4, 2) around (1, 2, 3) spans x from -1 to 3 and y from 1 to 3,
        // and the normals come out at unit length.
        var plane = new ProceduralPlaneMesh().BuildMesh(new Vector3(1, 2, 3), Vector3.UnitZ * 5, Vector3.UnitX * 3, new Vector2(4, 2), (2, 2));

        var min = plane.vertices.Aggregate(Vector3.Min);
        var max = plane.vertices.Aggregate(Vector3.Max);
        Assert.Equal(new Vector3(-1, 1, 3), min);
        Assert.Equal(new Vector3(3, 3, 3), max);
        Assert.All(plane.normals, n => Assert.Equal(Vector3.UnitZ, n));
        AssertOutward(plane, _ => Vector3.UnitZ);
    }

    /// <summary>
    /// A zero on either axis is refused by itself, and a valid second value does not make up for a
    /// negative first one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-1, 2)]
    public void Plane_RefusesDivisionsBelowOne(int dx, int dy)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (dx, dy)));
        Assert.Contains("1 or more", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cube_OneByOne_Has24VerticesAnd12Triangles_EachFaceFacingOut()
    {
        var cube = new ProceduralCubeMesh().BuildMesh(new Vector3(0, 5, 0), new Vector3(2, 4, 6), (1, 1));

        // Six faces of four vertices each. Faces do not share corners, because each corner needs a
        // different normal on each of the three faces that meet there.
        Assert.Equal(24, cube.vertices.Length);
        Assert.Equal(36, cube.triangles.Length);
        Assert.All(cube.normals.Take(4), n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(cube.vertices.Take(4), v => Assert.Equal(7f, v.Y));
        // Faces are laid out in this order, four vertices at a time. Code that picks out a face by
        // index depends on it.
        var faceNormals = new[] { Vector3.UnitY, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        for (var face = 0; face < 6; face++)
        {
            Assert.All(cube.normals.Skip(face * 4).Take(4), n => Assert.Equal(faceNormals[face], n));
        }

        // Half of the size (2, 4, 6) around the centre (0, 5, 0) gives corners at (-1, 3, -3) and
        // (1, 7, 3).
        Assert.Equal(new Vector3(-1, 3, -3), cube.vertices.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(1, 7, 3), cube.vertices.Aggregate(Vector3.Max));
        AssertOutward(cube, i => cube.normals[i]);
    }

    [Fact]
    public void Cube_RefusesDivisionsBelowOne() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ProceduralCubeMesh().BuildMesh(Vector3.Zero, Vector3.One, (0, 0)));

    /// <summary>
    /// Each of the six faces is a grid of its own, so vertices along the seams are repeated: 6 (r +
    /// 1)² vertices and 12 r² triangles. Resolution 2 gives 54 and 48.
    /// </summary>
    [Theory]
    [InlineData(1, 24, 12)]
    [InlineData(2, 54, 48)]
    [InlineData(8, 486, 768)]
    public void CubeSphere_SixFacesOfResolution_AllOnTheUnitSphere_FacingOut(int resolution, int vertices, int triangles)
    {
        var sphere = new ProceduralSphereCubicMesh().BuildMesh(resolution);

        Assert.Equal(vertices, sphere.vertices.Length);
        Assert.Equal(triangles * 3, sphere.triangles.Length);
        Assert.All(sphere.vertices, v => Assert.Equal(1f, v.Length(), 1e-5f));
        // On a unit sphere around the origin, the outward normal at a point equals the point
        // itself.
        Assert.All(Enumerable.Range(0, vertices), i => Assert.Equal(sphere.vertices[i], sphere.normals[i], new VectorComparer(1e-5f)));
        AssertOutward(sphere, i => sphere.vertices[i]);
    }

    [Fact]
    public void CubeSphere_RefusesResolutionBelowOne() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ProceduralSphereCubicMesh().BuildMesh(0));

    /// <summary>
    /// Resolution is the number of extra points on each octahedron edge, so an edge has n = r + 1
    /// pieces, with 4 n² + 2 vertices and 8 n² triangles. For r = 2 that is 38 and 72. A negative
    /// resolution counts as 0 here, whereas the cube sphere refuses it.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 8)]
    [InlineData(1, 18, 32)]
    [InlineData(2, 38, 72)]
    [InlineData(5, 146, 288)]
    [InlineData(-3, 6, 8)]
    public void IsoSphere_HasTheStatedCounts_NoNormals_AllOnTheUnitSphere_FacingOut(int resolution, int vertices, int triangles)
    {
        var builder = new ProceduralSphereIsoMesh();
        var sphere = builder.BuildMesh(resolution);

        Assert.Equal(vertices, sphere.vertices.Length);
        Assert.Equal(triangles * 3, sphere.triangles.Length);
        Assert.Empty(sphere.normals);
        Assert.Equal(vertices, sphere.uv.Length);

        // Every list was filled exactly to the size worked out in advance.
        Assert.Equal(builder.vertices.items.Length, builder.vertices.nextIndex);
        Assert.Equal(builder.triangles.items.Length, builder.triangles.nextIndex);
        Assert.All(sphere.vertices, v => Assert.Equal(1f, v.Length(), 1e-5f));
        // Neighbouring faces share their edge vertices, so no position appears twice. The cube
        // sphere differs in this.
        Assert.Equal(vertices, sphere.vertices.Distinct(new VectorComparer(1e-4f)).Count());
        AssertOutward(sphere, i => sphere.vertices[i]);
    }

    [Fact]
    public void IsoSphere_AtResolutionZero_IsTheOctahedron()
    {
        var sphere = new ProceduralSphereIsoMesh().BuildMesh(0);

        // With no subdivision the base vertices must come through unchanged and in the same order,
        // since the triangle indices refer to them by position.
        Assert.Equal(ProceduralSphereIsoMesh.baseVertices, sphere.vertices);
        Assert.Equal([0, 2, 1], sphere.triangles[..3]);
    }

    [Fact]
    public void IsoSphere_MeshRecalculatesNormalsPointingOut()
    {
        using var host = new TestEngine();
        // The data has no normals of its own, so the engine mesh must get them by recalculation,
        // which is what BuildMesh does by default.
        var mesh = new ProceduralSphereIsoMesh().BuildMesh(3).BuildMesh();

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        // A vertex of the unit sphere is also its outward direction. A dot product above 0.9
        // allows for the facets of a coarse mesh but not for a normal that points inwards.
        Assert.All(Enumerable.Range(0, vertices.Length), i => Assert.True(Vector3.Dot(vertices[i], normals[i]) > 0.9f));
    }

    [Fact]
    public void AddMeshData_ShiftsACopyOfTheIndices_LeavingTheCallersArray()
    {
        var planeBuilder = new ProceduralPlaneMesh();
        var first = planeBuilder.BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (1, 1));
        var second = planeBuilder.BuildMesh(Vector3.UnitX * 3, Vector3.UnitY, Vector3.UnitX, Vector2.One, (1, 1));
        var secondIndices = (int[])second.triangles.Clone();
        // Set by hand to show that merging clears it: a cached copy taken before the merge would
        // no longer match the longer vertex array.
        first.hasCachedCopy = true;

        first.AddMeshData(second);

        Assert.Equal(8, first.vertices.Length);
        Assert.Equal(8, first.normals.Length);
        Assert.Equal(8, first.uv.Length);
        // The first mesh has 4 vertices, so 4 is added to each index of the second: 3, 0, 1
        // becomes 7, 4, 5.
        Assert.Equal([3, 0, 1, 3, 2, 0, 7, 4, 5, 7, 6, 4], first.triangles);
        Assert.Equal(secondIndices, second.triangles);
        Assert.False(first.hasCachedCopy);
    }

    [Fact]
    public void AddMeshData_OfTheSameDataTwice_ShiftsEachCopyByTheCountAtThatTime()
    {
        var quad = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (1, 1));
        // Starts empty, so the first merge shifts by 0 and the second by 4. If the shift were
        // written into the quad's own array, a later merge would start from indices already moved.
        var merged = new ProceduralMeshData();

        merged.AddMeshData(quad);
        merged.AddMeshData(quad);

        Assert.Equal([3, 0, 1, 3, 2, 0, 7, 4, 5, 7, 6, 4], merged.triangles);
    }

    [Fact]
    public void BuildDisplacedMesh_DisplacesFromTheSameBaseEachTime()
    {
        using var host = new TestEngine();
        var data = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (2, 2));
        var original = (Vector3[])data.vertices.Clone();
        var red = Filled(new Color(0.5f, 0, 0));

        // Red 0.5 times height 1 moves each vertex by 0.5 along its normal, here straight up.
        // Repeating the call, and then using height 0, shows that results do not add up: each one
        // starts from the undisplaced vertices.
        var first = data.BuildDisplacedMesh(red, 1f, recalculateNormals: false);
        var second = data.BuildDisplacedMesh(red, 1f, recalculateNormals: false);
        var flat = data.BuildDisplacedMesh(red, 0f, recalculateNormals: false);

        Assert.All(first.Vertices.Zip(original), p => Assert.Equal(p.Second.Y + 0.5f, p.First.Y, 0.01f));
        Assert.Equal(first.Vertices, second.Vertices);
        Assert.Equal(original, flat.Vertices);
        // The data's own vertices are back at their base after the calls, and the flag shows that
        // the cached copy is kept for the next one.
        Assert.Equal(original, data.vertices);
        Assert.True(data.hasCachedCopy);
    }

    [Fact]
    public void ApplyDisplacementMap_MovesTheVerticesInPlace_ByTheRedChannelTimesHeight()
    {
        using var host = new TestEngine();
        var data = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (1, 1));

        // Unlike BuildDisplacedMesh, this changes the data itself. Red 0.25 times 4 gives a height
        // of 1; green and blue are full, so reading either by mistake would give 4.
        data.ApplyDisplacementMap(Filled(new Color(0.25f, 1, 1)), 4f);

        Assert.All(data.vertices, v => Assert.Equal(1f, v.Y, 0.02f));
    }

    [Fact]
    public void Displacement_WithoutNormals_IsRefusedWithAClearError()
    {
        using var host = new TestEngine();
        // Displacement moves vertices along their normals and this sphere has none, so both entry
        // points must throw.
        var iso = new ProceduralSphereIsoMesh().BuildMesh(1);

        var e = Assert.Throws<InvalidOperationException>(() => iso.ApplyDisplacementMap(Filled(Color.White)));
        Assert.Contains("normal", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => iso.BuildDisplacedMesh(Filled(Color.White)));
    }

    [Fact]
    public void BuildMesh_CopiesTheArraysIntoAnEngineMesh_WithBounds()
    {
        using var host = new TestEngine();
        var data = new ProceduralCubeMesh().BuildMesh(Vector3.Zero, new Vector3(2, 2, 2), (2, 2));

        // Recalculation is turned off so that the mesh keeps the normals of the data and they can
        // be compared one to one.
        var mesh = data.BuildMesh(recalculateNormals: false);

        Assert.Equal(data.vertices, mesh.Vertices);
        Assert.Equal(data.triangles, mesh.Triangles);
        Assert.Equal(data.normals, mesh.Normals);
        Assert.Equal(data.uv, mesh.Uv);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new Vector3(2, 2, 2), mesh.Bounds.Size);
    }

    [Fact]
    public void BuildMesh_OfAMergeWithAndWithoutNormals_IsRefused()
    {
        var data = new ProceduralPlaneMesh().BuildMesh(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.One, (1, 1));
        // The merge itself is accepted and leaves 10 vertices with only 4 normals. The mismatch is
        // reported when the mesh is built.
        data.AddMeshData(new ProceduralSphereIsoMesh().BuildMesh(0));

        Assert.Throws<InvalidOperationException>(() => data.BuildMesh());
    }

    [Fact]
    public void SphereCoordinates_ForwardIsTheMiddleOfTheTexture_UpItsTop_AndRoundTripsMirrorZ()
    {
        // Forward maps to the centre of the texture, straight up to its top edge, and backward to
        // the seam at u = 0. Both sphere classes are asked, so they need to agree on this layout.
        Assert.Equal(new Vector2(0.5f, 0.5f), ProceduralSphereCubicMesh.PointToUV(Vector3.UnitZ));
        Assert.Equal(1f, ProceduralSphereIsoMesh.PointToUV(Vector3.UnitY).Y, 1e-6f);
        Assert.Equal(0f, ProceduralSphereIsoMesh.PointToUV(-Vector3.UnitZ).X, 1e-6f);

        var p = Vector3.Normalize(new Vector3(0.3f, 0.5f, 0.8f));
        var back = ProceduralSphereCubicMesh.CoordinateToPoint(ProceduralSphereCubicMesh.PointToCoordinate(p));
        // The two conversions are not inverses of each other: going there and back flips the sign
        // of z. Code that chains them has to expect the mirrored point.
        Assert.Equal(new Vector3(p.X, p.Y, -p.Z), back, new VectorComparer(1e-5f));
    }

    [Fact]
    public void PointOnCubeToPointOnSphere_SendsCubeCornersAndFaceCentresOntoTheSphere()
    {
        // A face centre already has length 1 and must come back exactly. The corner (1, 1, 1) has
        // length √3 and must be pulled in to 1.
        Assert.Equal(Vector3.UnitX, ProceduralSphereCubicMesh.PointOnCubeToPointOnSphere(Vector3.UnitX));
        Assert.Equal(1f, ProceduralSphereCubicMesh.PointOnCubeToPointOnSphere(Vector3.One).Length(), 1e-5f);
    }

    /// <summary>
    /// All 16 pixels of the 4 by 4 texture have one colour, so a displacement result does not
    /// depend on where the uv coordinates sample it.
    /// </summary>
    private static Texture2D Filled(Color color)
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixels(Enumerable.Repeat(color, 16).ToArray());
        return texture;
    }

    /// <summary>
    /// Clockwise seen from the front, as the engine draws: the standard cross product of the two edges from the
    /// first corner points out of the face.
    /// </summary>
    private static void AssertOutward(ProceduralMeshData data, Func<int, Vector3> outwardAt)
    {
        // For corners (0, 0, 0), (0, 0, 1), (1, 0, 0) the cross product of the edges is (0, 1, 0),
        // so the triangle faces up. The outward direction is taken at the first corner only, and a
        // positive dot product is enough, which also suits curved surfaces where the two are not
        // parallel.
        for (var t = 0; t < data.triangles.Length; t += 3)
        {
            var a = data.vertices[data.triangles[t]];
            var b = data.vertices[data.triangles[t + 1]];
            var c = data.vertices[data.triangles[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Tested first, because a triangle without area has a zero cross product and would
            // otherwise be reported as facing inwards.
            Assert.True(n.LengthSquared() > 0, $"Triangle {t / 3} is degenerate.");
            Assert.True(Vector3.Dot(n, outwardAt(data.triangles[t])) > 0, $"Triangle {t / 3} faces inwards.");
        }
    }
}
