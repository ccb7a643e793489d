using System.Numerics;
using Engine;
using Tolm.UI;

namespace Coaster.Content;

/// <summary>
/// The screens development scene: a start screen that pops in on reset and shrinks away when the ride starts (by its
/// button or on its own after a while), a countdown overlay during the "ride", then a reset brings the screen back.
/// </summary>
public static class ScreensScene
{
    public const string Name = "screens";

    private const float ShowLength = 0.5f;
    private const float HideLength = 0.4f;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.32f);
        cameraObject.Transform.Position = new Vector3(0, 2, -6);
        cameraObject.Transform.LookAt(new Vector3(0, 0.5f, 0));
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Rotations.Euler(50, -30, 0);
        var cube = Primitives.CreatePrimitive(PrimitiveType.Cube);
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.95f, 0.55f, 0.2f)) { Name = "Cart" };
        cube.AddComponent<Orbit>().center = new Vector3(0, 0.5f, 0);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        // Matched to the height: a landscape or resized window keeps the tall layout whole, with room at the sides.
        canvas.MatchWidthOrHeight = 1;

        var screen = StartScreen(canvas.Transform);
        var countdown = Countdown(canvas.Transform);

        var driver = new GameObject("Screens Demo").AddComponent<ScreensDemo>();
        driver.screen = screen;
        driver.countdown = countdown;
        _ = scene;
    }

    private static BaseUIStartScreen StartScreen(Transform canvas)
    {
        // Built inactive, so the screen wakes with its panel and buttons in place.
        var root = Element("Start Screen", canvas, new Vector2(1080, 1920));
        root.GameObject.SetActive(false);
        var rootRect = root.GameObject.GetComponent<RectTransform>()!;
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;

        var panel = Element("Panel", root, new Vector2(860, 1000));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 0.9f);
        var title = Element("Title", panel, new Vector2(760, 160), new Vector2(0, 300)).GameObject.AddComponent<Text>();
        title.Value = "Coaster";
        title.FontSize = 130;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(0.85f, 0.3f, 0.2f);
        var subtitle = Element("Subtitle", panel, new Vector2(760, 80), new Vector2(0, 140)).GameObject.AddComponent<Text>();
        subtitle.Value = "tap to ride";
        subtitle.FontSize = 56;
        subtitle.Alignment = TextAnchor.MiddleCenter;
        subtitle.Color = new Color(0.3f, 0.3f, 0.35f);

        var buttonRect = Element("Start Button", panel, new Vector2(520, 170), new Vector2(0, -220));
        buttonRect.GameObject.AddComponent<Image>().Color = new Color(0.25f, 0.7f, 0.35f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var label = Element("Label", buttonRect, new Vector2(520, 170)).GameObject.AddComponent<Text>();
        label.Value = "START";
        label.FontSize = 80;
        label.Alignment = TextAnchor.MiddleCenter;

        // Beside the panel, not in it: it stays when the screen hides.
        var hand = HandPointer.Build(root, new Vector2(215, -270), 230);

        root.GameObject.AddComponent<Animator>().Controller = PopController();
        var screen = root.GameObject.AddComponent<BaseUIStartScreen>();
        screen.panel = panel.GameObject;
        screen.handPointer = hand;
        button.OnClick.AddPersistentListener(screen, nameof(BaseUIStartScreen.OnClickStart));
        root.GameObject.SetActive(true);
        return screen;
    }

    private static UICountdown Countdown(Transform canvas)
    {
        var rect = Element("Countdown", canvas, new Vector2(600, 200), new Vector2(0, 700));
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 150;
        text.Alignment = TextAnchor.MiddleCenter;
        var countdown = rect.GameObject.AddComponent<UICountdown>();
        countdown.timer = text;
        return countdown;
    }

    /// <summary>"Show" pops the panel in with a small overshoot, "Hide" shrinks it away; both call back at their last frame.</summary>
    private static AnimatorController PopController()
    {
        var show = ScaleClip("Show", ShowLength, (0, 0), (0.35f, 1.08f), (ShowLength, 1));
        show.AddEvent(ShowLength, "OnShowAnimationFinished");
        var hide = ScaleClip("Hide", HideLength, (0, 1), (0.1f, 1.05f), (HideLength, 0));
        hide.AddEvent(HideLength, "OnHideAnimationFinished");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.Name = "Screen";
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", ScaleClip("Idle", ShowLength, (0, 1), (ShowLength, 1)));
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        layer.defaultState = "Idle";
        return controller;
    }

    private static AnimationClip ScaleClip(string name, float length, params (float Time, float Value)[] keys)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = length;
        var curve = AnimationCurve.Piecewise(keys);
        clip.SetVectorCurves("Panel", typeof(Transform), "localScale", curve, curve, curve);
        return clip;
    }

    /// <summary>A UI element under the parent, centred at the position; the other development scenes lay out with it too.</summary>
    internal static Transform Element(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go.Transform;
    }
}
