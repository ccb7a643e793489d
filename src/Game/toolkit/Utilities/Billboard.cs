using Engine;

/// <summary>
/// Faces the way the camera looks, late in every frame: parallel to the view, not turned towards the camera's
/// position, so labels read flat on the screen wherever they stand.
/// </summary>
public sealed class Billboard : Behaviour
{
    /// <summary>The transform whose facing is copied; taken when the component wakes.</summary>
    public Transform? cam;

    /// <summary>Whether <see cref="overrideCamera"/> is used instead of the main camera; set on the scene object.</summary>
    public bool specifyCamera;

    /// <summary>The camera to face with; set on the scene object.</summary>
    public Camera? overrideCamera;

    protected override void Awake()
    {
        var camera = specifyCamera ? overrideCamera : CameraUtility.mainCamera;
        if (camera == null)
        {
            Debug.LogError("Billboard needs a camera when it wakes.", this);
            return;
        }

        cam = camera!.Transform;
    }

    protected override void LateUpdate()
    {
        if (cam == null)
        {
            return;
        }

        // Forward only, up stays the world's: a camera's roll does not tip the object.
        Transform.Rotation = Rotations.LookRotation(cam!.Forward);
    }
}
