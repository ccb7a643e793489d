/*
 * Checks the rail, spacer and pole meshes that SplineMeshGenerator builds along a spline. Most
 * tests lay a straight track along +z, assign it to Input.Spline, and then either step the engine,
 * which rebuilds when something changed, or call Rebuild directly. Results are checked by vertex
 * counts, bounds and the winding of the triangles. A TestEngine comes first in each test, before
 * the game objects are made.
 */
using System.Numerics;

namespace Engine.Tests.Libraries.Splines;

public class SplineMeshGeneratorTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// Fixes the spacings so that the expected counts can be worked out from the track length.
    /// </summary>
    private static SplineMeshGenerator MakeGenerator()
    {
        var generator = new GameObject("Track").AddComponent<SplineMeshGenerator>();
        generator.spacerSpacing = 1;
        generator.poleSpacing = 4;
        return generator;
    }

    /// <summary>
    /// A straight track from z = 0 to the given length at a constant height, so its length in
    /// metres equals its end z.
    /// </summary>
    private static Spline Raised(float height, float length = 10) =>
        SplineTests.MakeSpline(SplineMode.Linear, new Vector3(0, height, 0), new Vector3(0, height, length));

    [Fact]
    public void SettingTheSpline_BuildsRailsSpacersAndPoles_Once()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        generator.Input.Spline = Raised(3);

        // Three steps but one expected rebuild: frames without a change must not build again.
        test.Engine.StepFrames(3, Frame);

        Assert.Equal(1, generator.RebuildCount);
        Assert.True(generator.RailMesh!.TriangleSpan.Length > 0);

        // A spacer every metre from 0 to 10, each a box of 24 vertices.
        Assert.Equal(11 * 24, generator.SpacerMesh!.VertexCount);

        // Poles at 2, 6 and 10 m, each two rings.
        Assert.Equal(3 * 2 * generator.poleSides, generator.PoleMesh!.VertexCount);
        // The poles reach down to the ground at y = 0.
        Assert.Equal(0, generator.PoleMesh.Bounds.Min.Y, 3);
    }

    [Fact]
    public void DemoTrack_HasRailsSpacersAndPoles()
    {
        using var test = new TestEngine();
        var spline = new GameObject("Track").AddComponent<Spline>();
        foreach (var point in new Vector3[] { new(0, 8, 0), new(0, 6, 15), new(4, 3, 30), new(0, 4, 45), new(-4, 1.5f, 60) })
        {
            spline.AddControlPoint(point);
        }

        var generator = new GameObject("Track Mesh").AddComponent<SplineMeshGenerator>();
        generator.railMaterial = new Material(new Color(0.85f, 0.15f, 0.12f));
        generator.Input.Spline = spline;
        test.Engine.Step(Frame);

        Assert.Equal(SplineMode.CatmullRom, spline.Mode);
        // The straight lines between the five points add up to about 62.2, and the curve through
        // them is somewhat longer.
        Assert.InRange(spline.Length, 60, 70);
        Assert.True(generator.RailMesh!.VertexCount > 0 && generator.SpacerMesh!.VertexCount > 0 && generator.PoleMesh!.VertexCount > 0);
        Assert.Equal(0, generator.PoleMesh.Bounds.Min.Y, 3);
    }

    [Fact]
    public void ReplacingTheSplineTwiceInAFrame_RebuildsOnce_AndMovingAPointRebuilds()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        generator.Input.Spline = Raised(3);
        test.Engine.Step(Frame);

        generator.Input.Spline = Raised(4);
        var last = Raised(5, 20);
        generator.Input.Spline = last;
        // Both replacements fall between two steps, so they cost one rebuild, and the second
        // spline counts: 20 m gives spacers at 0 to 20, which is 21.
        test.Engine.StepFrames(2, Frame);
        Assert.Equal(2, generator.RebuildCount);
        Assert.Equal(21 * 24, generator.SpacerMesh!.VertexCount);

        // Only the control point changes and Input is left alone, so the generator has to notice
        // the change in the spline itself. The track now ends at 30 m, giving 31 spacers.
        last.ControlPoints[1].Transform.Position = new Vector3(0, 5, 30);
        test.Engine.StepFrames(2, Frame);
        Assert.Equal(3, generator.RebuildCount);
        Assert.Equal(31 * 24, generator.SpacerMesh.VertexCount);
    }

    [Fact]
    public void Rails_FacesPointAwayFromTheirAxis()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        // A single rail gives a known axis at x = 0.5 and y = 3. With several rails one axis could
        // not serve all triangles.
        generator.railOffsets = [new Vector2(0.5f, 0)];
        generator.Input.Spline = Raised(3);
        generator.Rebuild();

        var mesh = generator.RailMesh!;
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var centroid = (a + b + c) / 3;
            // Taking the centroid's own z leaves only the direction straight out from the axis.
            var axis = new Vector3(0.5f, 3, centroid.Z);
            // The cross product gives the normal that follows from the vertex order. A reversed
            // triangle makes the result negative, and a degenerate one makes it 0, so both fail.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid - axis) > 0);
        }

        // The rail runs half a metre to the right of the track, which heads along +z.
        Assert.Equal(0.5f, mesh.Bounds.Center.X, 3);
    }

    [Fact]
    public void Spacers_FacesPointOutOfTheirBoxes()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        // A spacing longer than the 10 m track leaves one spacer, so the centre of the mesh bounds
        // is the centre of that box.
        generator.spacerSpacing = 100;
        generator.Input.Spline = Raised(3);
        generator.Rebuild();

        var mesh = generator.SpacerMesh!;
        var centre = mesh.Bounds.Center;
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        // A box has six faces of two triangles, so 36 indices confirm that there is just one.
        Assert.Equal(12 * 3, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3) - centre) > 0);
        }
    }

    [Fact]
    public void Parts_ShareOneMaterialEach_AndTrackOnTheGroundHasNoPoles()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        var rail = new Material(Color.Red);
        generator.railMaterial = rail;
        generator.Input.Spline = Raised(0);
        generator.Rebuild();

        var renderers = generator.GetComponentsInChildren<MeshRenderer>();
        // Rails, spacers and poles each have a renderer on a child object, even when a mesh is
        // empty.
        Assert.Equal(3, renderers.Length);
        Assert.Same(rail, generator.Transform.Find("Rails")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(generator.poleMaterial, generator.Transform.Find("Poles")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
        // At height 0 there is no room for a pole, and the mesh is then empty instead of null.
        Assert.Equal(0, generator.PoleMesh!.VertexCount);
    }

    [Fact]
    public void ADestroyedSpline_ClearsTheMeshes()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        var spline = Raised(3);
        generator.Input.Spline = spline;
        test.Engine.Step(Frame);

        // Input.Spline is not reset, so the generator must find out by itself that its spline is
        // gone.
        EngineObject.Destroy(spline.GameObject);
        test.Engine.StepFrames(2, Frame);

        // The meshes stay in place and are emptied.
        Assert.Equal(0, generator.RailMesh!.VertexCount);
        Assert.Equal(0, generator.SpacerMesh!.VertexCount);
    }

    [Fact]
    public void ACopiedGenerator_BuildsItsOwnMeshes()
    {
        using var test = new TestEngine();
        var generator = MakeGenerator();
        generator.Input.Spline = Raised(3);
        generator.Rebuild();
        var original = generator.SpacerMesh!.VertexCount;

        // Copied after the first build, when the generator already has meshes that the copy could
        // end up sharing.
        var copy = EngineObject.Instantiate(generator.GameObject).GetComponent<SplineMeshGenerator>()!;
        copy.Input.Spline = Raised(3, 20);
        copy.Rebuild();

        // With a shared mesh, the copy's 20 m track would raise this count from 264 to 504.
        Assert.Equal(original, generator.SpacerMesh.VertexCount);
        Assert.NotSame(generator.SpacerMesh, copy.SpacerMesh);
    }
}
