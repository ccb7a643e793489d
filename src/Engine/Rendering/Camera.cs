using System.Numerics;

namespace Engine;

/// <summary>
/// Looks at the scene from its object's pose and draws it, to the screen or into a render texture.
/// </summary>
/// <remarks>
/// Camera space is the object's local space without scale: x right, y up, z forward (left-handed).
/// Screen points are in pixels from the lower-left corner, y up; their z is the depth along the camera's forward axis.
/// Cameras draw in order of <see cref="Depth"/>, lowest first; those with a target texture draw before the screen.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private bool orthographic;
    [SerializeField]
    private float fieldOfView = 60f;
    [SerializeField]
    private float orthographicSize = 5f;
    [SerializeField]
    private float nearClipPlane = 0.3f;
    [SerializeField]
    private float farClipPlane = 1000f;
    [SerializeField]
    private Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    [SerializeField]
    private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SerializeField]
    private float depth;
    [SerializeField]
    private int cullingMask = -1;
    [SerializeField]
    private RenderTexture? targetTexture;

    [NonSerialized]
    private float? aspectOverride;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or nothing.</summary>
    public static Camera? Main => RenderModule.Current.MainCamera;

    public static Camera[] AllCameras => [.. RenderModule.Current.Cameras];

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Where the camera draws; nothing means the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set => targetTexture = value;
    }

    public int PixelWidth => targetTexture == null ? RenderModule.Of(Engine).ScreenWidth : targetTexture.Width;

    public int PixelHeight => targetTexture == null ? RenderModule.Of(Engine).ScreenHeight : targetTexture.Height;

    /// <summary>Width over height: the target's, unless set.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>World to camera space (z forward), without the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Camera space to clip space, depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Projection.Create(orthographic, fieldOfView, orthographicSize, Aspect, nearClipPlane, farClipPlane);

    /// <summary>Pixels from the lower-left corner, and the depth in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var viewport = WorldToViewportPoint(position);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>(0, 0) at the lower-left corner, (1, 1) at the upper right; z is the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1), ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-7f)
        {
            w = w < 0 ? -1e-7f : 1e-7f;
        }

        return new Vector3(((clip.X / w) + 1) * 0.5f, ((clip.Y / w) + 1) * 0.5f, local.Z);
    }

    /// <summary>The world point at a screen pixel and a depth (z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Vector3.Transform(ViewportToCamera(viewport.X, viewport.Y, viewport.Z), CameraToWorldMatrix);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = CameraToWorldMatrix;
        var near = Vector3.Transform(ViewportToCamera(viewport.X, viewport.Y, nearClipPlane), toWorld);
        var far = Vector3.Transform(ViewportToCamera(viewport.X, viewport.Y, nearClipPlane + 1), toWorld);
        return new Ray(near, far - near);
    }

    /// <summary>Draws this camera now, into its target texture (or the screen's next frame when it has none).</summary>
    public void Render() => RenderModule.Of(Engine).RenderNow(this);

    protected override void OnEnable() => RenderModule.Of(Engine).Register(this);

    protected override void OnDisable() => RenderModule.Of(Engine).Unregister(this);

    private Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        var projection = ProjectionMatrix;
        var nx = (vx * 2) - 1;
        var ny = (vy * 2) - 1;
        return orthographic
            ? new Vector3(nx / projection.M11, ny / projection.M22, z)
            : new Vector3(nx * z / projection.M11, ny * z / projection.M22, z);
    }
}
