/*
 * Builds a looping UI demo above a small navigation demo. Build creates the world first, then the
 * canvas tree, and stores the panel, slider, images, label and sparkle in the UIDemoScreen
 * component, which runs everything afterwards. Screen and animator share one object: the clips
 * move its child "Panel", and events at their ends call back into the screen by method name. The
 * screen plays "Show", waits, plays "Hide", switches the panel off and starts again, so object,
 * state and method names must stay in step between the two classes.
 */
using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The UI development scene: a screen that scales and fades in and out through an animator's "Show" and "Hide" states,
/// with a button, a slider and filled images, over a ground where an agent walks around a wall and back.
/// </summary>
public static class UIDemoScene
{
    public const string Name = "ui";

    private static readonly Color PanelColor = new(0.1f, 0.12f, 0.2f, 0.88f);
    private static readonly Color Accent = new(1f, 0.55f, 0.15f);

    public static void Build(Scene scene)
    {
        BuildWorld();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Worked example with the height match below: a 1920 by 1080 window scales by 1080 / 1920
        // = 0.5625, so the canvas is still 1920 units high and about 3413 wide.
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        // Matched to the height: a landscape or resized window keeps the tall layout whole, with room at the sides.
        canvas.MatchWidthOrHeight = 1;

        var screenObject = Element("Screen", canvas.Transform, Vector2.Zero, Vector2.Zero);
        Stretch(screenObject);
        // The screen component sits on the parent of the panel, not on the panel. Hiding switches
        // the panel off and then waits in a coroutine, which needs an object that stays active.
        var screen = screenObject.GameObject.AddComponent<UIDemoScreen>();

        // The animation curves find this object by the path "Panel", so its name and its place
        // directly under the screen must not change without them.
        var panel = Element("Panel", screenObject.Transform, new Vector2(0, 520), new Vector2(940, 820));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        // Starts transparent, so the panel does not flash at full strength before the "Show" clip
        // fades it in.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        screen.panel = panel.GameObject;

        var title = Label("Title", panel.Transform, new Vector2(0, 340), new Vector2(860, 100), "UI DEMO", 72, TextAnchor.MiddleCenter);
        title.Color = Color.White;

        var button = Element("Hide Button", panel.Transform, new Vector2(0, 200), new Vector2(520, 130));
        button.GameObject.AddComponent<Image>().Color = Accent;
        var hide = button.GameObject.AddComponent<Button>();
        // The click plays the sparkle each time, but the screen ignores the hide request until the
        // "Show" clip has finished and again once hiding has begun.
        hide.OnClick.AddPersistentListener(screen, nameof(UIDemoScreen.OnClickHide));
        Label("Label", button.Transform, Vector2.Zero, new Vector2(520, 130), "HIDE", 56, TextAnchor.MiddleCenter);

        var sparkle = Element("Sparkle", button.Transform, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<UIParticleSystem>();
        sparkle.Color = new Color(1f, 0.9f, 0.4f);
        sparkle.BurstCount = 40;
        screen.sparkle = sparkle;

        // The slider's value reaches the ring, bar and label through the screen's OnSliderChanged.
        // The screen also calls it once in Start, so they match the slider before its first
        // change.
        screen.slider = BuildSlider(panel.Transform, new Vector2(0, 40), screen);
        screen.valueLabel = Label("Value", panel.Transform, new Vector2(0, -40), new Vector2(700, 60), "", 44, TextAnchor.MiddleCenter);

        var ringBack = Element("Ring Back", panel.Transform, new Vector2(-220, -240), new Vector2(260, 260));
        ringBack.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var disc = Disc();
        ringBack.GetComponent<Image>()!.Sprite = disc;
        // The ring lies over a faint copy of the same sprite and size, so the unfilled part still
        // shows as a track. The bar below is layered the same way.
        var ring = Element("Ring", ringBack.Transform, Vector2.Zero, new Vector2(260, 260)).GameObject.AddComponent<Image>();
        ring.Sprite = disc;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.Color = new Color(0.35f, 0.85f, 0.55f);
        screen.ring = ring;

        var barBack = Element("Bar Back", panel.Transform, new Vector2(180, -240), new Vector2(340, 70));
        barBack.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var bar = Element("Bar", barBack.Transform, Vector2.Zero, new Vector2(340, 70)).GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = new Color(0.3f, 0.7f, 1f);
        screen.bar = bar;

        // Parented to the canvas instead of the panel, so the hint stays visible while the panel
        // is hidden. Its box ends at -900, inside the lower canvas edge at -960.
        var hint = Label("Hint", canvas.Transform, new Vector2(0, -860), new Vector2(1000, 80), "The agent walks around the wall", 44, TextAnchor.MiddleCenter);
        hint.Color = new Color(1, 1, 0.85f);

        var animator = screenObject.GameObject.AddComponent<Animator>();
        animator.Controller = Controller();

        _ = scene;
    }

    // A white disc with a soft edge, made in code as every asset of the game is.
    private static Sprite Disc()
    {
        const int Size = 128;
        var texture = new Texture2D(Size, Size) { Name = "Disc" };
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f));
                // The product of two ramps leaves a ring with a hole, not a full disc. With a half
                // size of 64, alpha is 0 up to 35.2 from the centre, 1 from 36.2 to 63, and 0
                // again from 64; the one-pixel ramps soften both edges. Distances are taken from
                // pixel centres, hence the added 0.5.
                var ring = Mathf.Clamp01((Size / 2f) - d) * Mathf.Clamp01(d - (Size / 2f * 0.55f));
                pixels[(y * Size) + x] = new Color(1, 1, 1, ring);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Builds the two clips and their states. The state names must match the strings UIDemoScreen
    /// passes to Play. One full round takes about 0.4 s to show, 3 s shown, 0.3 s to hide and 1 s
    /// of waiting.
    /// </summary>
    private static AnimatorController Controller()
    {
        var show = DataAsset.CreateInstance<AnimationClip>();
        show.Name = "Show";
        // Grows from 0.6 past full size to 1.05 at 0.3 s, then settles at 1, giving a small
        // bounce. Alpha is already full at 0.25 s, so the bounce is seen clearly.
        var grow = AnimationCurve.Piecewise((0, 0.6f), (0.3f, 1.05f), (0.4f, 1f));
        show.SetVectorCurves("Panel", typeof(Transform), "localScale", grow, grow, AnimationCurve.Constant(0, 0.4f, 1));
        show.SetCurve("Panel", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, 0, 0.25f, 1));
        // Length is read here, so the event must be added after the curves. This event is what
        // marks the panel as shown; without it neither the button nor the timer could hide it.
        show.AddEvent(show.Length, nameof(UIDemoScreen.OnShowAnimationFinished));

        var hide = DataAsset.CreateInstance<AnimationClip>();
        hide.Name = "Hide";
        // Starts at scale 1, where "Show" ends, so there is no jump between the clips.
        var shrink = AnimationCurve.Linear(0, 1, 0.3f, 0.6f);
        hide.SetVectorCurves("Panel", typeof(Transform), "localScale", shrink, shrink, AnimationCurve.Constant(0, 0.3f, 1));
        hide.SetCurve("Panel", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, 1, 0.3f, 0));
        // This event switches the panel off and schedules the next "Show"; without it the loop
        // would stop after the first hide.
        hide.AddEvent(hide.Length, nameof(UIDemoScreen.OnHideAnimationFinished));

        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        // Has no clip, and the screen never plays it by name: it goes straight to "Show" in Start.
        layer.AddState("Idle");
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        return controller;
    }

    private static Slider BuildSlider(Transform parent, Vector2 position, UIDemoScreen screen)
    {
        var root = Element("Slider", parent, position, new Vector2(720, 40));
        root.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.2f);
        var slider = root.GameObject.AddComponent<Slider>();

        var fillArea = Element("Fill Area", root.Transform, Vector2.Zero, Vector2.Zero);
        Stretch(fillArea);
        var fill = Element("Fill", fillArea.Transform, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().Color = Accent;

        var handleArea = Element("Handle Area", root.Transform, Vector2.Zero, Vector2.Zero);
        Stretch(handleArea);
        var handle = Element("Handle", handleArea.Transform, Vector2.Zero, new Vector2(56, 90));
        handle.GameObject.AddComponent<Image>().Color = Color.White;
        handle.SizeDelta = new Vector2(56, 90);

        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The sizes are set after the rects are handed to the slider, so these values are the ones
        // that stand. Zero makes the fill exactly as large as its anchors span.
        handle.SizeDelta = new Vector2(56, 90);
        fill.SizeDelta = Vector2.Zero;
        // Set before the listener is added, so this assignment does not call the screen. It lasts
        // only until the screen's first Update, which moves the slider between 0.1 and 0.9 until
        // someone presses it.
        slider.Value = 0.65f;
        // EventDefined passes the slider's current value to the method instead of a fixed
        // argument.
        slider.OnValueChanged.AddPersistentListener(screen, nameof(UIDemoScreen.OnSliderChanged), PersistentListenerMode.EventDefined);
        return slider;
    }

    private static void BuildWorld()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.53f, 0.74f, 0.92f);
        camera.FieldOfView = 60;
        cameraObject.Transform.Position = new Vector3(0, 12, -10);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 6.5f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);
        sun.Intensity = 0.9f;

        var ground = Primitives.CreatePrimitive(PrimitiveType.Plane);
        ground.Name = "Ground";
        // A standard plane is 10 units wide, so a scale of 1.4 gives 14, the size also given to
        // the navigation surface. Change both together.
        ground.Transform.LocalScale = new Vector3(1.4f, 1, 1.4f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.35f, 0.62f, 0.32f)) { Name = "Grass" };
        ground.AddComponent<NavMeshSurface>().Size = new Vector3(14, 0, 14);

        var wall = Primitives.CreatePrimitive(PrimitiveType.Cube);
        wall.Name = "Wall";
        // Half the height of 1.5, so the wall stands on the ground. It covers x from -3 to 3,
        // which leaves 4 units of ground free at each end for the agent to pass.
        wall.Transform.Position = new Vector3(0, 0.75f, 0);
        wall.Transform.LocalScale = new Vector3(6, 1.5f, 0.6f);
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.75f, 0.3f, 0.25f)) { Name = "Brick" };
        wall.AddComponent<NavMeshObstacle>().Size = Vector3.One;

        var walker = Primitives.CreatePrimitive(PrimitiveType.Capsule);
        walker.Name = "Walker";
        walker.Transform.Position = new Vector3(-1, 1, -2.5f);
        walker.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.25f, 0.45f, 0.95f)) { Name = "Walker" };
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Radius = 0.5f;
        agent.Speed = 4f;
        // The capsule's centre is 1 above its feet, so the offset keeps it standing on the ground,
        // in line with its starting height.
        agent.BaseOffset = 1;
        var patrol = walker.AddComponent<Patrol>();
        // Both ends lie on x = 0 on opposite sides of the wall, so the straight line between them
        // is blocked and the path has to bend.
        patrol.from = new Vector3(0, 0, -4.5f);
        patrol.to = new Vector3(0, 0, 4.5f);
        var line = new GameObject("Path").AddComponent<LineRenderer>();
        line.StartWidth = 0.12f;
        line.EndWidth = 0.12f;
        line.StartColor = new Color(1, 0.9f, 0.3f);
        line.EndColor = new Color(1, 0.9f, 0.3f);
        line.SharedMaterial = new Material(Color.White) { Name = "Path", unlit = true };
        patrol.pathLine = line;
        var trail = walker.AddComponent<TrailRenderer>();
        trail.Time = 3f;
        trail.StartWidth = 0.25f;
        trail.StartColor = new Color(1, 1, 1, 0.9f);
        trail.EndColor = new Color(1, 1, 1, 0);
        trail.SharedMaterial = new Material(Color.White) { Name = "Trail", unlit = true };

        // The number is a z coordinate despite its name, and repeats the patrol's two end points;
        // move them together.
        foreach (var (name, x) in new[] { ("From", -4.5f), ("To", 4.5f) })
        {
            var marker = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            marker.Name = name;
            marker.Transform.Position = new Vector3(0, 0.05f, x);
            marker.Transform.LocalScale = new Vector3(0.8f, 0.05f, 0.8f);
            marker.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(1, 0.9f, 0.3f)) { Name = "Marker" };
        }
    }

    internal static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Pins the anchors to the parent's corners with no extra size, so the element follows the
    /// parent's size. Call it after Element, whose size and position it overwrites.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, float fontSize, TextAnchor alignment)
    {
        var text = Element(name, parent, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }
}
