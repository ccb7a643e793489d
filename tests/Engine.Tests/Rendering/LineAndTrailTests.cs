/*
 * Sets up lines, trails and world texts, steps the engine, and reads the ribbons and texts
 * recorded in the camera's pass, so no window is needed. The edge test calls the ribbon geometry
 * directly with a fixed eye position. A second class checks what a copied object takes over from
 * its renderers.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class LineAndTrailTests
{
    [Fact]
    public void ALine_DrawsItsPointsWithWidthsAndColoursBlendedFromStartToEnd()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;

        engine.Step(TestEngines.Frame);

        var ribbon = TestEngines.PassOf(engine, camera).Ribbons.Single();
        Assert.Equal(3, ribbon.Count);
        // The middle point is halfway along the line, so its width is 0.2 + (0.6 - 0.2) / 2 = 0.4
        // and its colour is the grey 0.5 between black and white.
        Assert.Equal(0.4f, ribbon.Widths[1], 4);
        Assert.Equal(0.5f, ribbon.Colors[1].R, 4);
        Assert.Equal(new Vector3(1, 0, 0), ribbon.Points[2]);
    }

    [Fact]
    public void ALocalSpaceLine_MovesWithItsObject()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        // Setting the count makes room for both points before one is written; point 0 is never set
        // and stays at the local origin.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 1, 0));
        line.Transform.Position = new Vector3(3, 0, 0);

        engine.Step(TestEngines.Frame);

        var ribbon = TestEngines.PassOf(engine, camera).Ribbons.Single();
        Assert.Equal(new Vector3(3, 1, 0), ribbon.Points[1], new VectorComparer(1e-5f));
        // The ends are (3, 0, 0) and (3, 1, 0) in the world, so the centre at y 0.5 shows that the
        // bounds follow the object too.
        Assert.Equal(new Vector3(3, 0.5f, 0), line.Bounds.Center, new VectorComparer(1e-5f));
    }

    [Fact]
    public void RibbonEdges_LieHalfAWidthToEachSide_AcrossTheView()
    {
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0)];
        float[] widths = [0.5f, 1f];
        var left = new Vector3[2];
        var right = new Vector3[2];

        // The eye looks along Z at a line running along X, so the ribbon must widen along Y.
        Ribbon.Edges(points, widths, new Vector3(0.5f, 0, -10), false, Vector3.UnitZ, left, right);

        Assert.Equal(0.5f, Vector3.Distance(left[0], right[0]), 4);
        Assert.Equal(1f, Vector3.Distance(left[1], right[1]), 4);
        // Neither Z nor X moves at the first point, which leaves Y as the only direction the width
        // was spread in.
        Assert.Equal(0, left[0].Z, 4);
        Assert.Equal(0, left[0].X, 4);
    }

    [Fact]
    public void ATrail_FollowsItsObject_AndForgetsPointsOlderThanItsTime()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var mover = new GameObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        // Less than the 0.1 the object moves in a frame, so no frame's point is dropped for being
        // too near the last one.
        trail.MinVertexDistance = 0.05f;

        for (var i = 0; i < 10; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            engine.Step(0.1);
        }

        // Points of the last 0.5 s are those from x 0.4 to 0.9, six in all; the oldest is right at
        // the age limit, where rounding decides, so five will do as well.
        Assert.InRange(trail.PositionCount, 5, 6);
        Assert.Equal(new Vector3(0.9f, 0, 0), trail.GetPosition(trail.PositionCount - 1), new VectorComparer(1e-5f));
        Assert.True(trail.GetPosition(0).X >= 0.39f);
        var ribbon = TestEngines.PassOf(engine, camera).Ribbons.Single();
        // Point 0 is the oldest, and the trail narrows towards it.
        Assert.True(ribbon.Widths[0] < ribbon.Widths[ribbon.Count - 1]);

        trail.Emitting = false;
        // One second without new points is twice the trail's time, so every point has aged out.
        engine.StepFrames(10, 0.1);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void WorldText_SetFromCharacters_IsDrawnFromThem_AndACopyHasTheText()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);
        var label = new GameObject("Flag").AddComponent<TextMesh>();
        label.SetText("40m".AsSpan());
        engine.Step(TestEngines.Frame);
        label.SetText("41m".AsSpan());
        // Copied after the second SetText and before another frame, so the copy must take over the
        // characters as they are now and not the text last drawn.
        var copy = EngineObject.Instantiate(label.GameObject).GetComponent<TextMesh>()!;
        engine.Step(TestEngines.Frame);

        // One text from the label and one from its copy; both read the same, so their order does
        // not matter.
        Assert.Equal(["41m", "41m"], TestEngines.PassOf(engine, camera).Texts.Select(t => t.Text.ToString()));
        Assert.Equal("41m", copy.Text);
        Assert.Equal("41m", label.Text);
    }

    [Fact]
    public void WorldText_FacesTheCameraWhenAsked_AndKeepsItsPoseOtherwise()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 5, -10), Rotations.Euler(20, 10, 0));
        var facing = new GameObject("Facing").AddComponent<TextMesh>();
        facing.Text = "hello";
        facing.FaceCamera = true;
        var flat = new GameObject("Flat").AddComponent<TextMesh>();
        flat.Text = "flat";
        flat.Transform.Rotation = Rotations.Euler(90, 0, 0);

        engine.Step(TestEngines.Frame);

        // Keyed by the text itself, so the two labels must have different words.
        var texts = TestEngines.PassOf(engine, camera).Texts.ToDictionary(t => t.Text.ToString());
        // A text is read from its local -Z side. TransformNormal leaves out the translation, so
        // this is the direction that side faces in the world.
        var facingNormal = Vector3.TransformNormal(-Vector3.UnitZ, texts["hello"].Pose);
        Assert.Equal(-camera.Transform.Forward, facingNormal, new VectorComparer(1e-4f));
        var flatNormal = Vector3.TransformNormal(-Vector3.UnitZ, texts["flat"].Pose);
        // A quarter turn about X takes -Z to +Y, so the flat text faces straight up, wherever the
        // camera is.
        Assert.Equal(Vector3.UnitY, flatNormal, new VectorComparer(1e-4f));
    }
}

/// <summary>
/// Copying an object gives it renderers of its own with the same settings, while the mesh and
/// material stay shared instances.
/// </summary>
public class RendererCopyTests
{
    [Fact]
    public void ACopiedObject_KeepsItsRenderersSettings_AndSharesTheirMaterials()
    {
        using var engine = TestEngines.Create();
        var shared = new Material(Color.Red);
        var original = TestEngines.Cube(Vector3.Zero, material: shared);
        var line = original.GameObject.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        line.StartWidth = 0.7f;
        line.EndColor = Color.Blue;

        var copy = EngineObject.Instantiate(original.GameObject);

        var renderer = copy.GetComponent<MeshRenderer>()!;
        var copiedLine = copy.GetComponent<LineRenderer>()!;
        Assert.Same(original.Mesh, renderer.Mesh);
        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Equal(2, copiedLine.PositionCount);
        Assert.Equal(0.7f, copiedLine.StartWidth);
        Assert.Equal(Color.Blue, copiedLine.EndColor);
        // The copy must be registered for drawing by Instantiate itself, as no frame is stepped
        // here.
        Assert.Contains(renderer, engine.Engine.Module<RenderModule>().Renderers);
    }
}
