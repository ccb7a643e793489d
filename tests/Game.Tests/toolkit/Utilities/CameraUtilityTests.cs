/*
 * Checks the toolkit's cached main-camera lookup and the Billboard component against a test
 * engine. xUnit builds a new instance of the class for each test, so each one gets its own host
 * and disposes it afterwards. Tests build objects, call host.Step() to let the engine run a frame,
 * and then read the camera lookup or the label's transform.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Utilities;

// The toolkit's Camera test folder shares the name; this is the engine's camera.
using Camera = Engine.Camera;

public sealed class CameraUtilityTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void MainCamera_IsCached_AndLookedUpAgainOnceTheCachedOneIsDestroyed()
    {
        Assert.True(CameraUtility.mainCamera == null);

        var first = MainCamera("First");
        Assert.Same(first, CameraUtility.mainCamera);

        // Both cameras now carry the main-camera tag, so only the cache explains why the first is
        // still returned.
        var second = MainCamera("Second");
        Assert.Same(first, CameraUtility.mainCamera);

        EngineObject.Destroy(first.GameObject);
        // The destruction has to be carried out by a step before the lookup can move on to the
        // second camera.
        host.Step();
        Assert.Same(second, CameraUtility.mainCamera);
    }

    [Fact]
    public void Billboard_FacesTheWayTheMainCameraLooks_NotTowardsIt()
    {
        var camera = MainCamera("Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), Rotations.Euler(45, 30, 0));
        var label = new GameObject("Label").AddComponent<Billboard>();
        label.Transform.Position = new Vector3(5, 0, 5);

        host.Step();

        Assert.True(Vector3.Distance(camera.Transform.Forward, label.Transform.Forward) < 1e-5f);
        // A level right vector shows that the label copies yaw and pitch without any roll.
        Assert.True(MathF.Abs(label.Transform.Right.Y) < 1e-5f);
    }

    [Fact]
    public void Billboard_UsesItsOwnCameraWhenToldTo()
    {
        MainCamera("Main");
        var other = new GameObject("Other").AddComponent<Camera>();
        other.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var go = new GameObject("Label");
        // The object stays inactive until both fields are set, so the component never runs active
        // with the default camera choice.
        go.SetActive(false);
        var label = go.AddComponent<Billboard>();
        label.specifyCamera = true;
        label.overrideCamera = other;
        go.SetActive(true);

        host.Step();

        Assert.Same(other.Transform, label.cam);
        Assert.True(Vector3.Distance(Vector3.UnitX, label.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Billboard_WithoutACamera_SaysSo_AndStaysAsItIs()
    {
        var label = new GameObject("Label").AddComponent<Billboard>();
        host.Step();

        Assert.Contains(host.Errors, e => e.Contains("Billboard needs a camera", StringComparison.Ordinal));
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation);
    }

    private static Camera MainCamera(string name) => new GameObject(name) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
}
