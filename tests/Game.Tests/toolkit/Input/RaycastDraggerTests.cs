/*
 * Checks how SimpleRaycastDragger turns a held mouse button into begin, drag and finish events.
 * The constructor sets a main camera at the origin facing a floor tipped upright, and each test
 * adds a dragger with a chosen layer mask through Dragger, which logs its events and the reported
 * points. PointerFixture then plays the mouse frame by frame, and the order of the log is what the
 * tests compare.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Input;

using Camera = Engine.Camera;

public sealed class RaycastDraggerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly PointerFixture pointer;
    private readonly List<string> events = [];
    private readonly List<Vector3> points = [];

    public RaycastDraggerTests()
    {
        pointer = new PointerFixture(host);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var floor = new GameObject("Floor") { Layer = 3 };
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 2, 40);
        floor.Transform.Position = new Vector3(0, 0, 10);
        // Turning the box by 90 degrees about X lays its 2-unit thickness along Z, so the face
        // towards the camera is at 10 - 1 = 9, the depth the drag test expects.
        floor.Transform.Rotation = Rotations.Euler(-90, 0, 0);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Drag_ReportsTheWorldPointUnderThePointer_AndMovesItsObjectThere()
    {
        var dragger = Dragger(1 << 3);
        dragger.moveThisTransform = true;
        dragger.positionOffset = new Vector3(0, 0.5f, 0);

        pointer.Press(500, 400);
        Assert.True(dragger.isDragging);
        // The pointer does not move, yet a drag is still expected: the event follows the held
        // button and the hit, not movement.
        pointer.MoveTo(500, 400);
        pointer.Release();
        // Comes after the release, so it must add no event and leave the object where it was.
        pointer.MoveTo(100, 100);

        Assert.Equal(["begin", "drag", "drag", "finish"], events);
        Assert.All(points, p => Assert.True(Vector3.Distance(new Vector3(0, 0, 9), p) < 1e-3f, $"{p}"));
        // The offset goes into the object's position only; the reported points stay on the floor
        // at (0, 0, 9).
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 9), dragger.Transform.Position) < 1e-3f);
        Assert.False(dragger.isDragging);
    }

    [Fact]
    public void Drag_IgnoresLayersOutsideItsMask()
    {
        // The floor is on layer 3, so this mask misses it. The drag still begins, since begin
        // needs no hit, but without a point no drag is reported.
        var dragger = Dragger(1 << 4);

        pointer.Press(500, 400);
        pointer.MoveTo(510, 400);

        Assert.Equal(["begin"], events);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_BeginsAndFinishes()
    {
        Dragger(Physics.AllLayers);

        // Uses the input module directly, because the fixture's Press would step a frame before
        // the release.
        pointer.Input.PressMouse(new Vector2(500, 400));
        pointer.Input.ReleaseMouse();
        host.Step();

        Assert.Equal(["begin", "finish"], events);
    }

    [Fact]
    public void PressOverUI_StartsNoDrag()
    {
        var dragger = Dragger(Physics.AllLayers);
        PointerFixture.CoverWithUI();

        pointer.Press(500, 400);

        Assert.Empty(events);
        Assert.False(dragger.isDragging);
    }

    private SimpleRaycastDragger Dragger(int mask)
    {
        var dragger = new GameObject("Dragged").AddComponent<SimpleRaycastDragger>();
        dragger.raycastMask = mask;
        dragger.onDragBegin += () => events.Add("begin");
        dragger.onDragFinish += () => events.Add("finish");
        dragger.onDrag += p =>
        {
            events.Add("drag");
            points.Add(p);
        };
        return dragger;
    }
}
