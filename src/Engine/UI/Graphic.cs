namespace Engine;

/// <summary>
/// A UI element that draws: it has a colour, takes pointer hits unless <see cref="RaycastTarget"/> is off, and draws in
/// its <see cref="RectTransform"/>'s screen rectangle when its object is active under an enabled canvas.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField]
    private Color color = Color.White;
    [SerializeField]
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the element counts for pointer-over-UI tests and clicks.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform RectTransform => UIModule.RectOf(GameObject);

    /// <summary>The colour a selectable's state tints this graphic with (hovered, pressed, disabled).</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour to draw with: own colour, state tint and the groups' alpha.</summary>
    protected Color DrawColor(in UIDrawState state)
    {
        var c = color * StateTint;
        c.A *= state.Alpha;
        return c;
    }

    protected override void Awake() => UIModule.RectOf(GameObject);

    /// <summary>Draws in the overlay pass; called only while the element is visible.</summary>
    internal abstract void Draw(OverlayCanvas canvas, in UIDrawState state);
}
