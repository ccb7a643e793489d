/*
 * Checks how a camera maps world points to the screen and back, how its aspect follows its target,
 * and which camera counts as main. Every test creates an engine first and disposes it at the end,
 * and the cameras come from TestEngines. Screen positions are in pixels with y growing upwards,
 * and their Z is the depth in front of the camera. Perspective and orthographic projection share
 * the same assertions where both apply.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Each row is pitch, yaw and roll in degrees, then whether the camera is orthographic.
    /// </summary>
    public static TheoryData<float, float, float, bool> Poses => new()
    {
        { 0, 0, 0, false },
        { 0, 90, 0, false },
        { 30, -135, 0, false },
        { -20, 45, 15, false },
        { 0, 0, 0, true },
        { 25, 200, 0, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void APointRightOfAndAboveTheCamera_AppearsRightOfAndAboveTheCentre(float pitch, float yaw, float roll, bool orthographic)
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(2, 3, -4), Rotations.Euler(pitch, yaw, roll));
        camera.Orthographic = orthographic;
        var t = camera.Transform;

        // Both points are built from the camera's own axes, so the expected screen side is the
        // same for every pose. Moving along one axis must leave the other screen coordinate at the
        // centre.
        var right = camera.WorldToScreenPoint(t.Position + (t.Forward * 5) + (t.Right * 1));
        var up = camera.WorldToScreenPoint(t.Position + (t.Forward * 5) + (t.Up * 1));

        Assert.True(right.X > Screen.Width / 2f + 1, $"x {right.X}");
        Assert.Equal(Screen.Height / 2f, right.Y, 2);
        Assert.True(up.Y > Screen.Height / 2f + 1, $"y {up.Y}");
        Assert.Equal(Screen.Width / 2f, up.X, 2);
        // Z is depth along the forward axis, not distance: the point is about 5.099 away but must
        // give 5.
        Assert.Equal(5, right.Z, 3);
    }

    [Fact]
    public void TheWorldXAxis_PointsRightOnScreenForAnUnrotatedCamera()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -10), Quaternion.Identity);

        var left = camera.WorldToScreenPoint(new Vector3(-1, 0, 0));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var high = camera.WorldToScreenPoint(new Vector3(0, 1, 0));

        Assert.True(right.X > left.X);
        Assert.True(high.Y > Screen.Height / 2f);
        // The camera at z = -10 sees the plane z = 0 at depth 10, so an unrotated camera looks
        // along +Z.
        Assert.Equal(10, right.Z, 3);
    }

    [Theory]
    [InlineData(false, 60f)]
    [InlineData(false, 20f)]
    [InlineData(true, 60f)]
    public void WorldToScreenAndBack_ReturnsThePoint(bool orthographic, float fov)
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(1, 2, -6), Rotations.Euler(15, 20, 0));
        camera.Orthographic = orthographic;
        camera.FieldOfView = fov;
        Vector3[] points = [new(0, 0, 0), new(3, -1, 4), new(-2, 5, 10), new(1, 2, 0.5f)];

        foreach (var p in points)
        {
            var screen = camera.WorldToScreenPoint(p);
            // The way back relies on the depth that WorldToScreenPoint left in Z; x and y alone
            // would fix a ray, not a point.
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRayThroughAPointsScreenPosition_PassesThroughThePoint(bool orthographic)
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 4, -8), Rotations.Euler(20, 10, 0));
        camera.Orthographic = orthographic;
        Vector3[] points = [new(0, 0, 0), new(2, 1, 3), new(-3, 0.5f, 6)];

        foreach (var p in points)
        {
            var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(p));
            // Projecting the point onto the ray gives the nearest place on it, taking Direction as
            // unit length, so miss is the perpendicular distance. A positive value shows the point
            // lies ahead of the origin, since a ray pointing backwards would pass the distance
            // check too.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            var miss = Vector3.Distance(ray.GetPoint(along), p);
            Assert.True(miss < 1e-3f, $"the ray misses {p} by {miss}");
            Assert.True(along > 0);
            Assert.True(Vector3.Dot(ray.Direction, camera.Transform.Forward) > 0);
        }
    }

    [Fact]
    public void TheCentreRay_StartsOnTheNearPlane_AndLooksForward()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(1, 1, 1), Rotations.Euler(0, 90, 0));

        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitX) < 1e-4f);
        // A yaw of 90 turns forward from +Z to +X, so the near plane's distance is added to x
        // alone.
        Assert.True(Vector3.Distance(ray.Origin, new Vector3(1 + camera.NearClipPlane, 1, 1)) < 1e-4f);
    }

    [Fact]
    public void APointBehindTheCamera_HasNegativeDepth()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);

        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
    }

    [Fact]
    public void TheAspect_FollowsTheTargetTextureAndTheScreen()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);

        // The screen starts at 540 by 960, an aspect of 0.5625.
        Assert.Equal(540f / 960f, camera.Aspect, 4);
        camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, camera.Aspect, 4);
        Assert.Equal(200, camera.PixelWidth);
        // The screen is resized while the texture is still the target. Once the target is cleared
        // the aspect must come from 800 / 400 = 2, not from the 0.5625 the screen began with.
        Screen.SetResolution(800, 400);
        camera.TargetTexture = null;
        Assert.Equal(2f, camera.Aspect, 4);
    }

    [Fact]
    public void ADestroyedTargetTexture_CountsAsNone_SoTheCameraDrawsToTheScreen()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(Vector3.Zero, Quaternion.Identity);
        camera.TargetTexture = new RenderTexture(200, 100);

        EngineObject.DestroyImmediate(camera.TargetTexture);
        // A frame has to run after the texture is destroyed, so that the pass examined below was
        // built without it.
        engine.Step(TestEngines.Frame);

        Assert.Equal((540, 960), (camera.PixelWidth, camera.PixelHeight));
        Assert.True(TestEngines.PassOf(engine, camera).Target == null);
    }

    [Fact]
    public void TheMainCamera_IsTheEnabledOneTaggedMain()
    {
        using var engine = TestEngines.Create();
        var other = TestEngines.Camera(Vector3.Zero, Quaternion.Identity, main: false);
        var main = TestEngines.Camera(Vector3.One, Quaternion.Identity);

        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // The other camera is still enabled but not tagged main, so it must not step in. The check
        // uses == because Assert.Null looks at the bare reference and ignores any == operator the
        // type defines.
        Assert.True(Camera.Main == null);
        Assert.Contains(other, Camera.AllCameras);
    }
}
