using System.Numerics;

namespace Engine;

/// <summary>
/// The UI of one engine: its canvases and event system. Before input is handled and again before drawing, it lays out
/// every canvas; in the input stage the event system's pointers are hit-tested and clicks delivered; in the overlay pass,
/// after every camera, the canvases draw, lowest sorting order first, each in hierarchy order.
/// </summary>
internal sealed class UIModule : EngineModule, IOverlayDrawer
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private readonly List<EventSystem> eventSystems = [];
    private readonly List<Graphic> graphics = [];
    private readonly List<CanvasGroup> groups = [];
    private readonly List<Graphic> hits = [];
    private readonly Dictionary<int, PointerState> pointers = [];
    private readonly HashSet<int> seen = [];
    private readonly List<int> gone = [];
    private Selectable? hovered;

    /// <summary>After input is read, before the drawing module.</summary>
    public override int Order => 50;

    /// <summary>Over the 3D scene, under debug overlays.</summary>
    public int OverlayOrder => 0;

    public EventSystem? CurrentEventSystem
    {
        get
        {
            for (var i = eventSystems.Count - 1; i >= 0; i--)
            {
                if (!eventSystems[i].IsDestroyed)
                {
                    return eventSystems[i];
                }
            }

            return null;
        }
    }

    internal static UIModule Current => GameEngine.RequireCurrent().Module<UIModule>();

    internal static UIModule Of(GameEngine engine) => engine.Module<UIModule>();

    /// <summary>The element's rectangle, added when the object has none yet.</summary>
    internal static RectTransform RectOf(GameObject go) => go.GetOrAddComponent<RectTransform>();

    // The modules the stages read are made now, as one made inside a stage would change the list being walked.
    protected internal override void OnAttached()
    {
        Engine.Module<InputModule>();
        Engine.Module<RenderModule>().AddOverlay(this);
    }

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public void Register(EventSystem system)
    {
        eventSystems.Remove(system);
        eventSystems.Add(system);
    }

    public void Unregister(EventSystem system)
    {
        eventSystems.Remove(system);
        if (eventSystems.Count == 0)
        {
            ClearPointers();
        }
    }

    public bool IsPointerOver(int pointerId) => pointers.TryGetValue(pointerId, out var state) && state.Over;

    public void LayoutAll()
    {
        foreach (var canvas in SortedRoots())
        {
            canvas.UpdateScale();
            canvas.RectTransform.LayoutTree();
        }
    }

    protected internal override void OnInput()
    {
        LayoutAll();
        var system = CurrentEventSystem;
        if (system == null || !system.IsActiveAndEnabled)
        {
            ClearPointers();
            return;
        }

        var input = Engine.Module<InputModule>();
        seen.Clear();
        var mouseActive = input.GetMouseButton(0) || input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0);
        var mouseHit = HandlePointer(EventSystem.MousePointerId, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0), false);
        SetHovered(mouseHit);

        // By index: the touch list is an interface, and its enumerator would be a new object every frame.
        var touches = input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            // The mouse's left button also appears as finger 0; its presses were handled above.
            var mirrorsMouse = input.MouseIsTouch && touch.FingerId == InputModule.MouseFingerId && mouseActive;
            var phase = touch.Phase;
            HandlePointer(touch.FingerId, touch.Position, !mirrorsMouse && phase == TouchPhase.Began, !mirrorsMouse && phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary, !mirrorsMouse && phase == TouchPhase.Ended, !mirrorsMouse && phase == TouchPhase.Canceled);
        }

        // Fingers gone without an end phase lose their press without a click.
        gone.Clear();
        foreach (var (id, state) in pointers)
        {
            if (!seen.Contains(id))
            {
                Release(state);
                gone.Add(id);
            }
        }

        foreach (var id in gone)
        {
            pointers.Remove(id);
        }
    }

    protected internal override void OnRender() => LayoutAll();

    public void DrawOverlay(OverlayCanvas canvas)
    {
        foreach (var root in SortedRoots())
        {
            Visit(root, root.Transform, 1f, true, canvas, default);
        }
    }

    /// <summary>The graphics that take pointer hits at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 point, List<Graphic> results)
    {
        results.Clear();
        foreach (var root in SortedRoots())
        {
            Visit(root, root.Transform, 1f, true, null, point, results);
        }

        results.Reverse();
    }

    /// <summary>The canvas an element draws in: the outermost enabled canvas above it.</summary>
    internal static Canvas? RootCanvasOf(Component element)
    {
        Canvas? root = null;
        for (var t = element.Transform; !ReferenceEquals(t, null); t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.Enabled)
            {
                root = c;
            }
        }

        return root;
    }

    /// <summary>The element's corners on the screen in pixels; false when a world-space canvas has no camera or is behind it.</summary>
    internal static bool ScreenCorners(RectTransform rect, Canvas? canvas, Span<Vector2> corners)
    {
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorldMatrix;
        Span<Vector3> local = [new(r.XMin, r.YMin, 0), new(r.XMin, r.YMax, 0), new(r.XMax, r.YMax, 0), new(r.XMax, r.YMin, 0)];
        for (var i = 0; i < 4; i++)
        {
            if (!ToScreen(Vector3.Transform(local[i], m), canvas, out corners[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A world point of a canvas's hierarchy on the screen.</summary>
    internal static bool ToScreen(Vector3 world, Canvas? canvas, out Vector2 screen)
    {
        if (canvas == null || canvas.RenderMode != RenderMode.WorldSpace)
        {
            screen = new Vector2(world.X, world.Y);
            return true;
        }

        var own = canvas.WorldCamera;
        var camera = own != null && own.IsActiveAndEnabled ? own : Camera.Main;
        if (camera == null)
        {
            screen = default;
            return false;
        }

        var p = camera.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0;
    }

    private List<Canvas> SortedRoots()
    {
        sorted.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsDestroyed && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                sorted.Add(canvas);
            }
        }

        // Stable: canvases of one sorting order keep the order they were enabled in.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].SortingOrder > c.SortingOrder)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = c;
        }

        return sorted;
    }

    // One walk serves drawing (target set) and hit tests (results set), so both see the same elements in the same order.
    private void Visit(Canvas root, Transform t, float alpha, bool blocks, OverlayCanvas? target, Vector2 point, List<Graphic>? results = null)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        go.GetComponents(groups);
        foreach (var group in groups)
        {
            if (group.Enabled)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }

        go.GetComponents(graphics);
        var rect = graphics.Count > 0 ? go.GetComponent<RectTransform>() : null;
        if (rect != null)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            if (ScreenCorners(rect, root, corners))
            {
                var screen = RectTransform.Bounding(corners);
                var size = rect.Size;
                var perUnit = new Vector2(size.X > 0 ? screen.Width / size.X : 1, size.Y > 0 ? screen.Height / size.Y : 1);
                var state = new UIDrawState(screen, perUnit, alpha, root);
                for (var i = 0; i < graphics.Count; i++)
                {
                    var graphic = graphics[i];
                    if (!graphic.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    if (target is not null)
                    {
                        if (alpha > 0)
                        {
                            graphic.Draw(target, state);
                        }
                    }
                    else if (results is not null && blocks && graphic.RaycastTarget && screen.Contains(point))
                    {
                        results.Add(graphic);
                    }
                }
            }
        }

        var children = t.Children;
        for (var c = 0; c < children.Count; c++)
        {
            Visit(root, children[c], alpha, blocks, target, point, results);
        }
    }

    private Graphic? HandlePointer(int id, Vector2 position, bool down, bool held, bool up, bool canceled)
    {
        seen.Add(id);
        if (!pointers.TryGetValue(id, out var state))
        {
            state = new PointerState();
            pointers[id] = state;
        }

        RaycastAll(position, hits);
        var hit = hits.Count > 0 ? hits[0] : null;
        state.Over = hit != null;
        var handler = Selectable.HandlerOf(hit);
        if (down)
        {
            Release(state);
            if (handler != null && handler.IsInteractable())
            {
                state.Pressed = handler;
                handler.PressCount++;
                handler.PointerDown(position);
            }
        }
        else if (held && state.Pressed != null)
        {
            state.Pressed.PointerDrag(position);
        }

        if ((up || canceled) && !ReferenceEquals(state.Pressed, null))
        {
            var released = state.Pressed;
            Release(state);
            if (!canceled && !released.IsDestroyed && ReferenceEquals(handler, released) && released.IsInteractable())
            {
                released.PointerClick();
            }
        }

        return hit;
    }

    private static void Release(PointerState state)
    {
        // A destroyed control still gives its press back, so this is a plain reference test.
        var pressed = state.Pressed;
        if (!ReferenceEquals(pressed, null))
        {
            state.Pressed = null;
            pressed.PressCount = Math.Max(0, pressed.PressCount - 1);
        }
    }

    private void SetHovered(Graphic? hit)
    {
        var next = Selectable.HandlerOf(hit);
        if (!ReferenceEquals(next, hovered))
        {
            if (!ReferenceEquals(hovered, null))
            {
                hovered.IsHovered = false;
            }

            hovered = next;
            if (!ReferenceEquals(next, null))
            {
                next.IsHovered = true;
            }
        }
    }

    private void ClearPointers()
    {
        foreach (var state in pointers.Values)
        {
            Release(state);
        }

        pointers.Clear();
        SetHovered(null);
    }

    private sealed class PointerState
    {
        public bool Over;
        public Selectable? Pressed;
    }
}
