/*
 * Pans and zooms a camera from per-frame input, from leftover drag motion and from scripted moves.
 * Update hands the frame time to Step, where a running scripted move comes first and returns
 * early, so input, inertia and limits wait until it arrives. Otherwise automatic zoom-out runs,
 * then either a pinch or a drag, and last the inertia and the clamp to the limits. A drag shares
 * its ground anchor and camera target through mouseDownPos and capturePos, and on release hands
 * the remaining distance to extraMotion.
 */
using System.Numerics;
using Engine;

/// <summary>
/// An orthographic camera the player pans by dragging over a ground layer and zooms by pinching, with inertia, bounds
/// and scripted moves. Every ray it casts, the one at the end of a scripted move too, hits only <see cref="layer"/>.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed class IdleCamera : Behaviour
{
    private const float RayLength = 100f;

    private static readonly EngineLocal<IdleCamera?> _instance = new();

    /// <summary>
    /// A layer index, not a mask: the raycasts shift it, so 8 becomes mask 256.
    /// </summary>
    public int layer;
    public BoxCollider? limits;
    public bool allowPanning = true;
    /// <summary>
    /// Scales dragging per axis; a zero also exempts that axis from the limits.
    /// </summary>
    public Vector3 movementMask = Vector3.One;
    public float elasticity = 24f;
    public float brakingSpeed = 5f;
    public bool allowPinchZoom;
    public float zoomSensitivity = 1f;
    public float zoomMin = 5f;
    public float zoomMax = 18f;
    public float zoomDefault = 15f;
    public Vector3 extraMotion;
    public Camera? camera;
    public bool mouseDown;
    public float lastZoom;
    public float startOrthoSize;
    public bool autoMoving;
    public bool autoMovingZoom;
    public Vector3 moveTarget;
    public Vector3 mouseDownPos;
    public Vector3 capturePos;
    public bool autoZooming;
    public bool firstMultiTouch = true;
    public float firstMultiTouchDistance;
    public bool lastFrameMouseDown;

    public static IdleCamera? instance => _instance.Value;

    /// <summary>The point of <see cref="limits"/> nearest to <paramref name="v"/>; masked-out axes keep v's value.</summary>
    public Vector3 Limit(Vector3 v)
    {
        if (limits == null)
        {
            return v;
        }

        var p = limits.ClosestPoint(v);
        return new Vector3(movementMask.X == 0 ? v.X : p.X, movementMask.Y == 0 ? v.Y : p.Y, movementMask.Z == 0 ? v.Z : p.Z);
    }

    /// <summary>Glides so that the ground point at the view's centre ends at <paramref name="position"/>.</summary>
    public void MoveTo(Vector3 position, bool allowOverride = false)
    {
        if (autoMoving && !allowOverride)
        {
            return;
        }

        StartMove(position, false);
    }

    /// <summary>
    /// Ignored while a move is running; the size eases towards 6 only until the camera arrives.
    /// </summary>
    public void MoveToAndZoom(Vector3 position)
    {
        if (!autoMoving)
        {
            StartMove(position, true);
        }
    }

    /// <summary>
    /// Requested during a scripted move, this waits until the move ends; starting a move cancels
    /// it.
    /// </summary>
    public void AutoZoomOut() => autoZooming = true;

    public void testmove() => MoveTo(new Vector3(5, 0, 12), true);

    protected override void Awake()
    {
        _instance.Value = this;
        camera = GetComponent<Camera>();
        startOrthoSize = camera != null ? camera.OrthographicSize : 0f;
    }

    protected override void OnDestroy()
    {
        // A newer camera may have taken the slot, and must not be cleared by an older one.
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        var t = Transform;
        if (autoMoving)
        {
            // Closes a fraction of the gap per frame, 0.07 at dt 0.02, capped at 0.1 so long
            // frames don't jump.
            t.Position += (moveTarget - t.Position) * Clamp01(MathF.Min(dt * 3.5f, 0.1f));
            if (autoMovingZoom)
            {
                Zoom(6f, dt);
            }

            if (Vector3.Distance(t.Position, moveTarget) <= 1f)
            {
                autoMoving = false;
                // Re-anchors the drag at the new pose, or a button still held would pull the
                // camera back towards its old target.
                if (PointerHit(out var hit))
                {
                    mouseDownPos = hit;
                    capturePos = t.Position;
                }
            }

            return;
        }

        if (autoZooming && camera != null)
        {
            // Easing never quite reaches its goal, so it aims 0.5 past: with default 15 it heads
            // for 15.5 and snaps to 15 on crossing it.
            Zoom(zoomDefault + 0.5f, dt);
            if (camera.OrthographicSize >= zoomDefault)
            {
                camera.OrthographicSize = zoomDefault;
                autoZooming = false;
            }
        }

        if (allowPinchZoom && Input.TouchCount >= 2)
        {
            Pinch();
        }
        else
        {
            // The next pinch then measures from its own starting distance.
            firstMultiTouch = true;
            Drag(dt);
        }

        t.Position = Limit(t.Position + (extraMotion * dt * elasticity));
        // With brakingSpeed 5 and dt 0.02, 90% of the motion survives each step.
        extraMotion *= 1f - (dt * brakingSpeed);
    }

    private void Pinch()
    {
        var touches = Input.Touches;
        var d = Vector2.Distance(Viewport(touches[0].Position), Viewport(touches[1].Position));
        if (firstMultiTouch)
        {
            firstMultiTouchDistance = d;
            lastZoom = 0;
            firstMultiTouch = false;
        }

        var z = d - firstMultiTouchDistance;
        if (camera != null)
        {
            // Applies only the change since the last step: distances 0.3, 0.4, 0.45 add 0, 0.1,
            // then 0.05, times the sensitivity.
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize + ((z - lastZoom) * zoomSensitivity), zoomMin, zoomMax);
        }

        lastZoom = z;
    }

    private void Drag(float dt)
    {
        if (Input.GetMouseButtonDown(0) && !GameUtil.IsPointerOverUIObject() && PointerHit(out var pressed))
        {
            mouseDownPos = pressed;
            capturePos = Transform.Position;
            mouseDown = true;
        }

        // Polls the button's state, so a release during a scripted move or pinch still ends the
        // drag.
        if (mouseDown && !Input.GetMouseButton(0))
        {
            mouseDown = false;
        }

        if (mouseDown && allowPanning)
        {
            extraMotion = Vector3.Zero;
            if (PointerHit(out var p))
            {
                // The camera moves opposite to the pointer: pressed at x 2, now at 5, captured at
                // 10 gives target 7.
                var target = Limit(capturePos - ((p - mouseDownPos) * movementMask));
                Transform.Position += (target - Transform.Position) * Clamp01(dt * elasticity);
                // Moving the camera shifts the ground under a still pointer; without a new anchor
                // that shift would count as dragging.
                if (PointerHit(out var after))
                {
                    mouseDownPos = after;
                }

                capturePos = target;
            }

            lastFrameMouseDown = true;
            return;
        }

        mouseDown = false;
        if (lastFrameMouseDown)
        {
            // The distance not yet covered becomes inertia: target 7 and position 8 leave -1.
            extraMotion = capturePos - Transform.Position;
            lastFrameMouseDown = false;
        }
    }

    private void StartMove(Vector3 position, bool zoom)
    {
        var own = Transform.Position;
        var offset = Vector3.Zero;
        if (camera != null)
        {
            var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, 1 << layer))
            {
                offset = new Vector3(hit.Point.X - own.X, 0, hit.Point.Z - own.Z);
            }
        }

        // Keeps the height and subtracts the view's lead: a camera at (0, 10, 0) looking at (0, 0,
        // 8), sent to (5, 0, 12), stops at (5, 10, 4).
        moveTarget = new Vector3(position.X - offset.X, own.Y, position.Z - offset.Z);
        autoMoving = true;
        autoMovingZoom = zoom;
        autoZooming = false;
    }

    /// <summary>
    /// False, with a default point, without a camera or a hit within RayLength.
    /// </summary>
    private bool PointerHit(out Vector3 point)
    {
        point = default;
        if (camera == null)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, 1 << layer))
        {
            return false;
        }

        point = hit.Point;
        return true;
    }

    private void Zoom(float towards, float dt)
    {
        if (camera != null)
        {
            camera.OrthographicSize += (towards - camera.OrthographicSize) * Clamp01(dt);
        }
    }

    /// <summary>
    /// Screen fractions keep pinch distances independent of resolution.
    /// </summary>
    private static Vector2 Viewport(Vector2 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height);

    private static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);
}
