using System.Numerics;
using Engine;

/// <summary>
/// Moves the main camera to one of several named viewpoint cameras, at once or by a timed blend, and keeps it there
/// on every fixed step. The viewpoint cameras are switched off; they only mark poses. An unknown id is ignored with a
/// log line, so the followed viewpoint always names an existing one.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed class CameraManager : Behaviour
{
    private static readonly EngineLocal<CameraManager?> _instance = new();

    public Camera? mainCamera;
    public List<Config> cameras = [];
    public Config? activeConfig;
    public bool transitioning;

    public static CameraManager? instance => _instance.Value;

    public void SetActiveCamera(string id, float transitionTime, Action? callback = null)
    {
        var config = Find(id);
        if (config == null)
        {
            return;
        }

        activeConfig = config;
        if (transitionTime == 0 || mainCamera == null || config.camera == null)
        {
            ForceCameraPositionUpdate();
            callback?.Invoke();
            return;
        }

        transitioning = true;
        var moved = mainCamera.Transform;
        var (startPos, startRot) = (moved.Position, moved.Rotation);
        var target = config.camera.Transform;
        SimpleAnimation.Animate(transitionTime, 0f, SimpleAnimation.TimeStep.SMOOTH, t =>
        {
            if (moved && target)
            {
                var k = Math.Clamp(t, 0f, 1f);
                moved.Position = Vector3.Lerp(startPos, target.Position, k);
                moved.Rotation = Quaternion.Slerp(startRot, target.Rotation, k);
            }
        }, () =>
        {
            transitioning = false;
            callback?.Invoke();
        });
    }

    public void ForceCameraPositionUpdate()
    {
        var view = activeConfig != null ? activeConfig.camera : null;
        if (mainCamera != null && view != null)
        {
            mainCamera.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
        }
    }

    public void UpdateCamera(string id, Camera? camera)
    {
        var config = Find(id);
        if (config != null)
        {
            config.camera = camera;
        }
    }

    protected override void Awake()
    {
        _instance.Value = this;
        activeConfig = cameras.Count > 0 ? cameras[0] : null;
        foreach (var config in cameras)
        {
            if (config.camera != null)
            {
                config.camera.Enabled = false;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (!transitioning)
        {
            ForceCameraPositionUpdate();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    private Config? Find(string id)
    {
        foreach (var config in cameras)
        {
            if (config.id == id)
            {
                return config;
            }
        }

        Debug.Log("CameraManager: no camera with id \"" + id + "\"; ignored.");
        return null;
    }

    /// <summary>A named viewpoint.</summary>
    [Serializable]
    public sealed class Config
    {
        public string id = "";
        public Camera? camera;
    }
}
