using System.Numerics;
using Engine;

/// <summary>
/// Switches between named roots of one loaded scene: the chosen root is switched on and the others off, and the new
/// root's camera flies in from the old root's camera over 0.5 s.
/// </summary>
/// <remarks>Main thread only. The switcher remembers the last entry it loaded.</remarks>
public sealed partial class SimpleSceneManager : Behaviour
{
    private const float CameraTransitionTime = 0.5f;

    public bool useInitialScene = true;
    public bool useCameraTransitions = true;
    public string initialSceneID = "";
    public List<Scene> scenes = [];
    public Scene? lastLoadedScene;
    public Action<string> onLoadScene = static _ => { };

    /// <summary>
    /// Shows the entry <paramref name="id"/> alone, flies its camera in, raises <see cref="onLoadScene"/> and then
    /// calls <paramref name="callback"/>. An id that names no entry switches every root off, forgets the last entry,
    /// logs a warning and raises nothing.
    /// </summary>
    public void SetScene(string id, Action? callback = null)
    {
        var scene = scenes.Find(s => s != null && s.id == id);

        // Both cameras are found before any root changes, while the new one's root may still be inactive.
        Camera? cam = null;
        Camera? newCam = null;
        if (useCameraTransitions && lastLoadedScene != null)
        {
            cam = FirstCamera(lastLoadedScene);
            newCam = scene == null ? null : FirstCamera(scene);
        }

        foreach (var entry in scenes)
        {
            if (entry != null && entry.scene != null)
            {
                entry.scene.SetActive(entry.id == id);
            }
        }

        if (cam != null && newCam != null)
        {
            FlyIn(cam.Transform, newCam.Transform);
        }

        if (lastLoadedScene != null && lastLoadedScene.uiScreen != null)
        {
            lastLoadedScene.uiScreen.Hide();
        }

        if (scene == null)
        {
            Debug.LogWarning($"SimpleSceneManager: no scene \"{id}\"; every root is off.", this);
            lastLoadedScene = null;
            return;
        }

        if (scene.uiScreen != null)
        {
            scene.uiScreen.Show();
        }

        onLoadScene?.Invoke(id);
        callback?.Invoke();
        lastLoadedScene = scene;
    }

    /// <summary>Switches every entry's root off.</summary>
    public void HideAllScenes()
    {
        foreach (var entry in scenes)
        {
            if (entry != null && entry.scene != null)
            {
                entry.scene.SetActive(false);
            }
        }
    }

    protected override void Start()
    {
        if (useInitialScene)
        {
            SetScene(initialSceneID);
        }
    }

    private static Camera? FirstCamera(Scene entry) => entry.scene == null ? null : entry.scene.GetComponentInChildren<Camera>(true);

    // The new camera keeps its own pose as the goal and starts from the old camera's; the old camera is read every
    // frame, so a camera that still moves is followed.
    private static void FlyIn(Transform from, Transform to)
    {
        var goalPosition = to.Position;
        var goalRotation = to.Rotation;
        to.SetPositionAndRotation(from.Position, from.Rotation);
        SimpleAnimation.AnimateLinear(CameraTransitionTime, t =>
        {
            if (from == null || to == null)
            {
                return;
            }

            to.SetPositionAndRotation(Vector3.Lerp(from.Position, goalPosition, Mathf.Clamp01(t)), Quaternion.Slerp(from.Rotation, goalRotation, t));
        });
    }
}
