using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a UI: the elements below it are drawn after every camera, in hierarchy order (a later sibling on top),
/// and take pointer hits through the <see cref="EventSystem"/>. A screen-space canvas covers the screen; with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> it is <see cref="ReferenceResolution"/> units large along the
/// matched side, so a layout made for one screen keeps its proportions on another. Canvases draw lowest
/// <see cref="SortingOrder"/> first. A canvas below another canvas is part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField]
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField]
    private int sortingOrder;
    [SerializeField]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    [SerializeField]
    private float constantScaleFactor = 1f;
    [SerializeField]
    private Vector2 referenceResolution = new(1080, 1920);
    [SerializeField]
    private float matchWidthOrHeight;
    [SerializeField]
    private Camera? worldCamera;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            UpdateScale();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            UpdateScale();
        }
    }

    /// <summary>Pixels per canvas unit on a screen-space canvas: the constant one, or the one worked out from the screen.</summary>
    public float ScaleFactor
    {
        get => renderMode == RenderMode.WorldSpace ? 1f : ComputeScale(Screen.Width, Screen.Height);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            constantScaleFactor = value;
            UpdateScale();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            }

            referenceResolution = value;
            UpdateScale();
        }
    }

    /// <summary>0 matches the width, 1 the height; between, a blend in log space, so halving one side weighs as doubling the other.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Mathf.Clamp01(value);
            UpdateScale();
        }
    }

    /// <summary>The camera a world-space canvas is seen through; nothing means the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    public RectTransform RectTransform => UIModule.RectOf(GameObject);

    /// <summary>Whether this canvas draws its own hierarchy, rather than being part of a canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; !ReferenceEquals(t, null); t = t.Parent)
            {
                var outer = t.GameObject.GetComponent<Canvas>();
                if (outer != null && outer.Enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Lays out every canvas now, as the frame does before input and drawing.</summary>
    public static void ForceUpdateCanvases() => UIModule.Current.LayoutAll();

    /// <summary>The scale factor a screen of this size gets.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }

        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2, Mathf.Lerp(logWidth, logHeight, matchWidthOrHeight));
    }

    protected override void Awake() => UIModule.RectOf(GameObject);

    protected override void OnEnable()
    {
        UIModule.Of(Engine).Register(this);
        UpdateScale();
    }

    protected override void OnDisable()
    {
        UIModule.Of(Engine).Unregister(this);
        RectTransform.DrivingCanvas = null;
    }

    /// <summary>Puts a screen-space canvas over the screen: centred, scaled, as large as the screen in canvas units.</summary>
    internal void UpdateScale()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var rect = RectTransform;
        if (renderMode == RenderMode.WorldSpace || !IsRootCanvas)
        {
            rect.DrivingCanvas = null;
            return;
        }

        var width = Screen.Width;
        var height = Screen.Height;
        var scale = ComputeScale(width, height);
        rect.DrivingCanvas = this;
        rect.SetCanvasSize(new Vector2(width / scale, height / scale));

        // Written only when they change: every write marks the whole UI below as moved.
        var centre = new Vector3(width / 2f, height / 2f, 0);
        if (Transform.Position != centre)
        {
            Transform.Position = centre;
        }

        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }

        var scaled = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != scaled)
        {
            Transform.LocalScale = scaled;
        }
    }
}
