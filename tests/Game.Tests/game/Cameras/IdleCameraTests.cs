/*
 * Checks the idle camera's glide after a drag, its pinch zoom and its movement limits. The glide
 * test calls Step directly with a fixed time, while the pinch test feeds touches to the input
 * module and steps the whole engine.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Cameras;

public sealed class IdleCameraTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AReleasedDrag_KeepsGliding_WithTheRestAsInertia_ThatDecays()
    {
        var idle = Camera();
        // These two fields stand for a drag of 1 unit whose button has just been let go, without
        // any real mouse input.
        idle.lastFrameMouseDown = true;
        idle.capturePos = new Vector3(1, 0, 0);

        idle.Step(0.02f);
        Assert.Equal(0.48f, idle.Transform.Position.X, 4);
        Assert.Equal(0.9f, idle.extraMotion.X, 4);
        // Each step keeps nine tenths of the motion: 1, then 0.9, then 0.81. The second move is
        // therefore 0.9 of the first.
        idle.Step(0.02f);
        Assert.Equal(0.48f + (0.9f * 0.48f), idle.Transform.Position.X, 4);
        Assert.Equal(0.81f, idle.extraMotion.X, 4);
        Assert.False(idle.lastFrameMouseDown);
    }

    [Theory]
    [InlineData(15f, 300f, 15.1f)]
    [InlineData(17.95f, 300f, 18f)]
    [InlineData(15f, 100f, 14.9f)]
    public void APinch_ChangesTheSizeByTheSpreadsChange_WithinTheZoomRange(float size, float second, float expected)
    {
        Screen.SetResolution(1000, 800);
        var idle = Camera();
        idle.allowPinchZoom = true;
        idle.camera!.OrthographicSize = size;
        var input = host.Engine.Module<InputModule>();
        input.SetTouch(1, new Vector2(100, 400));
        input.SetTouch(2, new Vector2(300, 400));
        // The first frame with two touches only records their spread of 200, so the size must not
        // change yet.
        host.Step();
        Assert.Equal(size, idle.camera.OrthographicSize, 4);

        // A spread of 300 is 100 more and adds 0.1; one of 100 takes 0.1 away. 17.95 would reach
        // 18.05 and stops at 18.
        input.SetTouch(2, new Vector2(100 + second, 400));
        host.Step();
        Assert.Equal(expected, idle.camera.OrthographicSize, 3);
    }

    [Fact]
    public void Limit_KeepsThePositionInTheBox_ExceptOnMaskedAxes()
    {
        var idle = Camera();
        var box = new GameObject("Bounds").AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 10, 10);
        idle.limits = box;
        idle.movementMask = new Vector3(1, 0, 1);

        // The box reaches 5 units each way from the origin. Y has a mask of 0 and keeps its 30.
        Assert.Equal(new Vector3(5, 30, -5), idle.Limit(new Vector3(8, 30, -9)), new VectorComparer(1e-3f));
    }

    private static IdleCamera Camera()
    {
        var go = new GameObject("Idle");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        return go.AddComponent<IdleCamera>();
    }
}
