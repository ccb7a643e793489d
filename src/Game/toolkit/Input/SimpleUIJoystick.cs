using System.Numerics;
using Engine;

/// <summary>
/// An on-screen drag joystick: a press anywhere not over the UI starts a drag, and the pointer's offset from where it
/// went down gives two axes in [-1, 1], full at a quarter of the base's width. With <see cref="useUI"/> the base jumps
/// to the press, the area shows while dragging and the knob follows the axes out to half the base's width.
/// The primary pointer is the mouse's left button or the first touch.
/// </summary>
/// <remarks>A scene singleton. Runs in the frame's update, on the main thread.</remarks>
public sealed class SimpleUIJoystick : SafeInstancedComponent<SimpleUIJoystick>
{
    // Shorter drags count as no movement, so a press that has not moved gives zero axes.
    private const float MinDrag = 0.00001f;

    /// <summary>Show the joystick's graphics.</summary>
    public bool useUI = true;

    /// <summary>The base; its width sets the scale of the axes.</summary>
    public RectTransform? root;

    /// <summary>Shown while a drag is active.</summary>
    public RectTransform? area;

    /// <summary>The knob, placed from the axes.</summary>
    public RectTransform? handle;

    public UIEvent onBeginMovement = new();
    public UIEvent onEndMovement = new();

    /// <summary>The axes in x and y.</summary>
    public Vector3 dt;

    /// <summary>Where the drag started, in screen pixels.</summary>
    public Vector3 mouseDownPos;

    /// <summary>A drag is active.</summary>
    public bool mouseDown;

    private readonly Vector3[] corners = new Vector3[4];

    public Vector2 joystickPosition => new(dt.X, dt.Y);

    public bool isActive => mouseDown;

    /// <summary>Places the knob from the axes, in the base's units.</summary>
    public void MoveHandle()
    {
        if (!handle || !root)
        {
            return;
        }

        var width = root!.Rect.Width;
        handle!.Transform.LocalPosition = new Vector3(dt.X * width * 0.5f, dt.Y * width * 0.5f, 0);
    }

    protected override void Start()
    {
        if (!root)
        {
            Debug.LogError("The joystick has no root rectangle to scale its axes by; it reports no movement.", this);
        }

        if (useUI)
        {
            SetAreaShown(false);
        }
    }

    protected override void OnEnable() => mouseDown = false;

    protected override void OnDisable() => SetAreaShown(false);

    protected override void Update()
    {
        var position = Pointer.Position;
        if (Pointer.WentDown && !mouseDown && !GameUtil.IsPointerOverUIObject())
        {
            mouseDown = true;
            if (useUI)
            {
                SetAreaShown(true);
            }

            onBeginMovement.Invoke();
            mouseDownPos = position;
            if (useUI && root)
            {
                root!.Transform.Position = position;
            }
        }

        if (!mouseDown)
        {
            return;
        }

        // A pointer no longer held ends the drag too: the engine reports a touch that begins and ends between two
        // frames only as begun, and a lost release must not leave the joystick steering.
        if (Pointer.WentUp || !Pointer.Held)
        {
            mouseDown = false;
            if (useUI)
            {
                SetAreaShown(false);
            }

            onEndMovement.Invoke();
            dt = Vector3.Zero;
            return;
        }

        var r = BaseScreenWidth() * 0.25f;
        if (r <= 0)
        {
            dt = Vector3.Zero;
            return;
        }

        var v = position - mouseDownPos;
        var length = v.Length();
        dt = length <= MinDrag ? Vector3.Zero : v * (MathF.Min(length, r) / length);
        dt.X = Math.Clamp(dt.X / r, -1f, 1f);
        dt.Y = Math.Clamp(dt.Y / r, -1f, 1f);
        if (useUI)
        {
            MoveHandle();
        }
    }

    // The base's width as drawn, in pixels: drags are measured in pixels, so the axes keep their feel whatever the
    // canvas scale (a base of 400 units on a half-scale canvas is full at 50 pixels, a quarter of what is seen).
    private float BaseScreenWidth()
    {
        if (!root)
        {
            return 0;
        }

        root!.GetWorldCorners(corners);
        return Vector3.Distance(corners[0], corners[3]);
    }

    private void SetAreaShown(bool shown)
    {
        if (area)
        {
            area!.GameObject.SetActive(shown);
        }
    }

    /// <summary>The primary pointer: the mouse's left button, else the first touch.</summary>
    private static class Pointer
    {
        public static bool WentDown => Input.GetMouseButtonDown(0) || FirstTouchIs(TouchPhase.Began);

        public static bool WentUp => Input.GetMouseButtonUp(0) || FirstTouchIs(TouchPhase.Ended) || FirstTouchIs(TouchPhase.Canceled);

        public static bool Held => Input.GetMouseButton(0) || FirstTouchIs(TouchPhase.Began) || FirstTouchIs(TouchPhase.Moved) || FirstTouchIs(TouchPhase.Stationary);

        public static Vector3 Position
        {
            get
            {
                var mouseActive = Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0);
                return mouseActive || Input.TouchCount == 0 ? Input.MousePosition : new Vector3(Input.GetTouch(0).Position, 0);
            }
        }

        private static bool FirstTouchIs(TouchPhase phase) => Input.TouchCount > 0 && Input.GetTouch(0).Phase == phase;
    }
}
