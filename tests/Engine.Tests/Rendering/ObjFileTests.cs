/*
 * Reads OBJ text into meshes and checks corners, winding, computed normals and error messages. OBJ
 * is right-handed and the engine left-handed, so reading mirrors X, and the triangles have to be
 * turned round to keep facing the same way.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ObjFileTests
{
    [Fact]
    public void AQuad_IsFannedIntoClockwiseTriangles_MirroredOnX_WithItsUvAndNormals()
    {
        const string text = """
            # a unit quad facing +z in OBJ's right-handed space
            o quad
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            vt 0 0
            vt 1 1
            vn 0 0 1
            usemtl none
            f 1/1/1 2/1/1 3/2/1 -1/2/-1
            """;

        // Negative indices count back from the latest entry, so -1/2/-1 means vertex 4, uv 2 and
        // normal 1.
        var mesh = ObjFile.Read(text, "quad");

        Assert.Equal("quad", mesh.Name);
        Assert.Equal([Vector3.Zero, new(-1, 0, 0), new(-1, 1, 0), new(0, 1, 0)], mesh.Vertices);
        // The fan 0 1 2, 0 2 3 with the last two corners of each triangle swapped, which makes up
        // for the mirroring.
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.Triangles);
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.One], mesh.Uv);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));

        // Clockwise in the engine's left-handed space: the face's own normal agrees with the file's.
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void FacesWithoutNormals_GetComputedOnes_AndWritingReadsBackTheSameCorners()
    {
        // Facing +x in the file, so -x once mirrored.
        var mesh = ObjFile.Read("v 0 0 0\nv 0 1 0\nv 0 0 1\nf 1 2 3\n", "t");
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitX, n));
        Assert.Empty(mesh.Uv);

        var again = ObjFile.Read(ObjFile.Write(mesh), "t");

        // Compares corner by corner, so the written file may number its vertices differently.
        Assert.Equal(mesh.Triangles.Select(i => (mesh.Vertices[i], mesh.Normals[i])), again.Triangles.Select(i => (again.Vertices[i], again.Normals[i])));
    }

    /// <summary>
    /// OBJ counts from 1, so 0 is no corner at all, while 2 and -2 are well formed but reach past
    /// the single vertex defined.
    /// </summary>
    [Theory]
    [InlineData("v 0 0\n", "Line 1: \"v\" needs 3 numbers")]
    [InlineData("v 0 0 x\n", "\"x\" is not a number")]
    [InlineData("v 0 0 0\nf 1 1\n", "Line 2: a face needs three corners")]
    [InlineData("v 0 0 0\nf 1 1 0\n", "\"0\" is not a face corner")]
    [InlineData("v 0 0 0\nf 1 1 1/2\n", "the corner \"1/2\" names a vertex that is not defined")]
    [InlineData("v 0 0 0\nf 1 1 -2\n", "the corner \"-2\" names a vertex that is not defined")]
    public void TextItCannotRead_IsRefusedWithTheLine(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => ObjFile.Read(text, "m")).Message, StringComparison.Ordinal);
}
