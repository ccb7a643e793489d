/*
 * Checks that the camera manager moves the main camera to a viewpoint, by a timed blend or at
 * once, and that the width helper computes the right orthographic size. Manager() builds the
 * scene: a main camera plus the viewpoints near, at the origin, and far, 10 units along Z and
 * turned by one radian.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Cameras;

public sealed class CameraManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private Camera main = null!;
    private Camera far = null!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABlend_MovesBetweenThePoses_EndsOnTheViewpoint_AndThenTheCameraFollowsIt()
    {
        var manager = Manager();
        var done = 0;
        manager.SetActiveCamera("far", 1f, () => done++);
        Assert.True(manager.transitioning);

        // The bounds leave out both end poses, 0 and 10, so the camera must really be on its way,
        // whatever the easing.
        host.StepFrames(2);
        var z = main.Transform.Position.Z;
        Assert.InRange(z, 0.5f, 9.5f);
        Assert.Equal(0, done);

        host.StepFrames(4);
        Assert.Equal((false, 1), (manager.transitioning, done));
        Assert.Equal(new Vector3(0, 0, 10), main.Transform.Position, new VectorComparer(1e-3f));
        // A dot product near 1 means the two unit quaternions describe the same rotation.
        Assert.True(Quaternion.Dot(far.Transform.Rotation, main.Transform.Rotation) > 0.9999f);

        // The blend is over, so this shows the camera keeps following a viewpoint that moves.
        far.Transform.Position = new Vector3(3, 0, 10);
        host.Step();
        Assert.Equal(new Vector3(3, 0, 10), main.Transform.Position, new VectorComparer(1e-3f));
    }

    [Fact]
    public void ANoTimeSwitch_IsImmediate_AndAnUnknownIdIsIgnoredWithALogLine()
    {
        var manager = Manager();
        var done = 0;
        manager.SetActiveCamera("far", 0f, () => done++);
        // No frame has been stepped: pose and callback must both be done when the call returns.
        Assert.Equal((new Vector3(0, 0, 10), 1), (main.Transform.Position, done));

        manager.SetActiveCamera("nowhere", 0f, () => done++);
        Assert.Equal("far", manager.activeConfig!.id);
        // The callback of the ignored switch must not run, so the count stays at 1.
        Assert.Equal(1, done);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("nowhere", StringComparison.Ordinal));
        Assert.False(far.Enabled);
    }

    /// <summary>
    /// The rows fit size = 20 * aspect / screen, for example 20 * 0.5625 / 0.5 = 22.5.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.5f, 22.5f)]
    [InlineData(1f, 1f, 20f)]
    [InlineData(0.5625f, 0.75f, 15f)]
    public void TheOrthographicSize_KeepsTheWidth(float aspect, float screen, float size) =>
        Assert.Equal(size, OrthographicCameraWidth.Size(aspect, screen), 4);

    private CameraManager Manager()
    {
        main = new GameObject("Main").AddComponent<Camera>();
        var near = new GameObject("Near").AddComponent<Camera>();
        far = new GameObject("Far").AddComponent<Camera>();
        far.Transform.SetPositionAndRotation(new Vector3(0, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var go = new GameObject("Cameras");
        // Keeps the manager from starting before its camera and list are set.
        go.SetActive(false);
        var manager = go.AddComponent<CameraManager>();
        manager.mainCamera = main;
        manager.cameras.AddRange([new() { id = "near", camera = near }, new() { id = "far", camera = far }]);
        go.SetActive(true);
        return manager;
    }
}
