using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, beside its object's <see cref="Transform"/>. The rectangle is laid out in its parent's
/// rectangle by <see cref="AnchorMin"/>, <see cref="AnchorMax"/>, <see cref="Pivot"/>, <see cref="SizeDelta"/> and
/// <see cref="AnchoredPosition"/>, in canvas units. The transform stays the one source of the pose: the rectangle writes
/// its pivot's place into the transform's local x and y (z, rotation and scale are the transform's own), and a move made
/// through the transform (<c>Transform.Position = Input.MousePosition</c>) is taken back into the anchored position at
/// the next layout. Under a screen-space canvas, whose transform carries the scale factor, world positions are therefore
/// screen pixels, as the game's joystick and markers expect.
/// </summary>
/// <remarks>Main thread only. Layout runs when a setter is used and before input and drawing in every frame.</remarks>
public sealed class RectTransform : Component
{
    [SerializeField]
    private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 sizeDelta = new(100, 100);
    [SerializeField]
    private Vector2 anchoredPosition;

    // What layout last wrote into the transform, to tell a move made through the transform from layout's own writes.
    [SerializeField]
    private Vector2 writtenLocal;
    [SerializeField]
    private bool hasWritten;

    internal Canvas? DrivingCanvas { get; set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value, true);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value, true);
    }

    /// <summary>The point of the rectangle (0-1 of its size) that sits at the anchored position and that scale and turns are about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value, true);
    }

    /// <summary>The size beyond what the anchors span: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value, true);
    }

    /// <summary>The pivot's place relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return anchoredPosition;
        }

        set => Change(ref anchoredPosition, value, false);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - (AnchoredPosition - (sizeDelta * pivot));
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - (AnchoredPosition + (sizeDelta * (Vector2.One - pivot)));
            SizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The rectangle in its own units (canvas units under a canvas), relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => SizeIn(ParentSize());

    /// <summary>The rectangle on the screen in pixels (lower-left origin), bounding its corners; turns are not drawn.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = UIModule.RootCanvasOf(this);
            Span<Vector2> corners = stackalloc Vector2[4];
            return UIModule.ScreenCorners(this, canvas, corners) ? Bounding(corners) : default;
        }
    }

    /// <summary>The parent's rectangle, when the parent is a UI element.</summary>
    public RectTransform? ParentRect => ReferenceEquals(Transform.Parent, null) ? null : Transform.Parent.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets the four corners in world space, lower-left first, counter-clockwise (under a screen canvas: pixels).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Layout();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Makes the size along one axis <paramref name="size"/>, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = sizeDelta;
        if (axis == 0)
        {
            d.X = size - (parent.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            d.Y = size - (parent.Y * (anchorMax.Y - anchorMin.Y));
        }

        SizeDelta = d;
    }

    /// <summary>Whether a screen point (pixels) is inside the element's screen rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point) => ScreenRect.Contains(point);

    /// <summary>Lays out this element and everything below it now.</summary>
    public void ForceUpdateRectTransforms() => LayoutTree();

    internal void LayoutTree()
    {
        var parent = ParentRect;
        LayoutTree(parent, SizeOf(parent));
    }

    /// <summary>Places the transform at the anchored position, first taking in a move made through the transform.</summary>
    internal void Layout()
    {
        var parent = ParentRect;
        Layout(parent, SizeOf(parent));
    }

    // Each level hands its size down: a size asked of every element would climb to the canvas again for each.
    private void LayoutTree(RectTransform? parent, Vector2 parentSize)
    {
        Layout(parent, parentSize);
        var size = SizeIn(parentSize);
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child != null)
            {
                child.LayoutTree(this, size);
            }
        }
    }

    private void Layout(RectTransform? parent, Vector2 parentSize)
    {
        if (DrivingCanvas != null)
        {
            return;
        }

        var reference = AnchorReference(parent, parentSize);
        var local = Transform.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (hasWritten && current != writtenLocal)
        {
            anchoredPosition = current - reference;
        }

        var wanted = reference + anchoredPosition;
        if (current != wanted)
        {
            Transform.LocalPosition = new Vector3(wanted, local.Z);
        }

        writtenLocal = wanted;
        hasWritten = true;
    }

    internal void SetCanvasSize(Vector2 size)
    {
        sizeDelta = size;
        pivot = new Vector2(0.5f, 0.5f);
    }

    private void Absorb()
    {
        if (DrivingCanvas == null && hasWritten)
        {
            var local = Transform.LocalPosition;
            var current = new Vector2(local.X, local.Y);
            if (current != writtenLocal)
            {
                anchoredPosition = current - AnchorReference();
                writtenLocal = current;
            }
        }
    }

    private void Change(ref Vector2 field, Vector2 value, bool resizes)
    {
        Absorb();
        if (field == value)
        {
            return;
        }

        field = value;
        if (resizes)
        {
            LayoutTree();
        }
        else
        {
            Layout();
        }
    }

    private Vector2 SizeIn(Vector2 parentSize) => DrivingCanvas != null ? sizeDelta : (parentSize * (anchorMax - anchorMin)) + sizeDelta;

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        return AnchorReference(parent, SizeOf(parent));
    }

    // The point between the anchors chosen by the pivot, relative to the parent's pivot.
    private Vector2 AnchorReference(RectTransform? parent, Vector2 parentSize)
    {
        if (parent == null)
        {
            return Vector2.Zero;
        }

        var parentRect = new Rect(-parent.pivot * parentSize, parentSize);
        var anchor = Vector2.Lerp(anchorMin, anchorMax, pivot);
        if (anchorMin.X == anchorMax.X)
        {
            anchor.X = anchorMin.X;
        }

        if (anchorMin.Y == anchorMax.Y)
        {
            anchor.Y = anchorMin.Y;
        }

        return parentRect.Position + (parentRect.Size * anchor);
    }

    private Vector2 ParentSize() => SizeOf(ParentRect);

    private static Vector2 SizeOf(RectTransform? rect) => rect != null ? rect.Size : Vector2.Zero;

    internal static Rect Bounding(ReadOnlySpan<Vector2> corners)
    {
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
