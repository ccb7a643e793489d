using System.Numerics;

namespace Engine;

/// <summary>
/// A control the pointer works: it takes the presses that hit its object's graphics or its children's, tints its
/// <see cref="TargetGraphic"/> for hover, press and disabled, and answers only while <see cref="Interactable"/>, enabled
/// and not under a <see cref="CanvasGroup"/> that switched interaction off.
/// </summary>
public abstract class Selectable : Behaviour
{
    [SerializeField]
    private bool interactable = true;
    [SerializeField]
    private Graphic? targetGraphic;
    [SerializeField]
    private ColorBlock colors = ColorBlock.Default;

    [NonSerialized]
    private readonly List<CanvasGroup> groups = [];

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic tinted by the control's state; the graphic on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    public ColorBlock Colors
    {
        get => colors;
        set => colors = value;
    }

    public RectTransform RectTransform => UIModule.RectOf(GameObject);

    /// <summary>The mouse is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A pointer that went down on the control is still down.</summary>
    public bool IsPressed => PressCount > 0;

    internal int PressCount { get; set; }

    /// <summary>Whether the control takes input now.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; !ReferenceEquals(t, null); t = t.Parent)
        {
            t.GameObject.GetComponents(groups);
            foreach (var group in groups)
            {
                if (group.Enabled && !group.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The control that takes a press on <paramref name="hit"/>: the nearest at or above its object.</summary>
    internal static Selectable? HandlerOf(Graphic? hit)
    {
        for (var t = hit != null ? hit.Transform : null; !ReferenceEquals(t, null); t = t.Parent)
        {
            var selectable = t.GameObject.GetComponent<Selectable>();
            if (selectable != null && selectable.IsActiveAndEnabled)
            {
                return selectable;
            }
        }

        return null;
    }

    internal virtual void PointerDown(Vector2 position)
    {
    }

    internal virtual void PointerDrag(Vector2 position)
    {
    }

    internal virtual void PointerClick()
    {
    }

    protected override void Awake() => UIModule.RectOf(GameObject);

    protected override void LateUpdate()
    {
        var graphic = Tinted;
        if (graphic != null)
        {
            graphic.StateTint = !IsInteractable() ? colors.Disabled : IsPressed ? colors.Pressed : IsHovered ? colors.Highlighted : colors.Normal;
        }
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        PressCount = 0;
        var graphic = Tinted;
        if (graphic != null)
        {
            graphic.StateTint = Color.White;
        }
    }

    private Graphic? Tinted => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();
}
