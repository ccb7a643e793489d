/*
 * Checks that a mesh keeps a separate triangle list for each submesh and that a renderer pairs
 * materials with submeshes by index. The first test looks at the mesh alone, the second at the
 * recorded draws and the third at the renderer's own material copies. In each mesh the submesh
 * count is set before triangles are assigned to a submesh.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class SubMeshTests
{
    [Fact]
    public void Submeshes_KeepTheirOwnTrianglesInOrder()
    {
        using var engine = TestEngines.Create();
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One] };
        mesh.SubMeshCount = 2;

        // Filled in reverse, so the joined Triangles list must follow the submesh index and not
        // the order of the calls.
        mesh.SetTriangles([0, 1, 2], 1);
        mesh.SetTriangles([1, 3, 2, 0, 2, 1], 0);

        Assert.Equal([1, 3, 2, 0, 2, 1], mesh.GetTriangles(0));
        Assert.Equal([0, 1, 2], mesh.GetTriangles(1));
        Assert.Equal([1, 3, 2, 0, 2, 1, 0, 1, 2], mesh.Triangles);
        // Lowering the count drops the last submesh with its triangles, and its index is out of
        // range from then on.
        mesh.SubMeshCount = 1;
        Assert.Equal([1, 3, 2, 0, 2, 1], mesh.Triangles);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(1));
    }

    [Fact]
    public void MaterialN_DrawsSubmeshN()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([0, 1, 2], 1);
        mesh.RecalculateBounds();
        var renderer = new GameObject("Two").AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        renderer.SharedMaterials = [red, blue];

        // Asks for submesh 5 of a mesh that has two. The draw must be left out without an error,
        // so only the renderer's two remain.
        Graphics.DrawMesh(mesh, Matrix4x4.Identity, red, 0, null, 5);
        engine.Step(TestEngines.Frame);

        Assert.Equal([(0, red), (1, blue)], TestEngines.PassOf(engine, camera).Meshes.Select(m => (m.SubMesh, m.Material)));
    }

    [Fact]
    public void OwnMaterials_AreCopiesOfTheSharedOnesOnePerSubmesh()
    {
        using var engine = TestEngines.Create();
        var renderer = new GameObject("R").AddComponent<MeshRenderer>();
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        renderer.SharedMaterials = [red, blue];

        // Reading Materials makes the copies and puts them to use, so MaterialAt returns the very
        // objects in this array while the shared ones keep their colours.
        var own = renderer.Materials;
        own[1].color = Color.Green;

        Assert.Equal(2, own.Length);
        Assert.Equal(Color.Blue, blue.color);
        Assert.Same(own[1], renderer.MaterialAt(1));
        Assert.Same(red, renderer.SharedMaterial);
        // Assigning a shared material discards the copies: index 1 must now give the shared blue
        // again and not the green copy.
        renderer.SharedMaterial = blue;
        Assert.Same(blue, renderer.MaterialAt(0));
        Assert.Same(blue, renderer.MaterialAt(1));
    }
}
