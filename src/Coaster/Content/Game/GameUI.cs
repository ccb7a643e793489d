using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The building blocks of the game's screens on a 1080 x 1920 portrait canvas: elements, labels, buttons, and the
/// screens' animators ("Show", "Hide" and "Idle" on the base layer, one layer per bool that switches its objects).
/// </summary>
internal static class GameUI
{
    public const float ShowLength = 0.3f;
    public const float HideLength = 0.25f;

    /// <summary>A UI element under the parent, centred at the position (canvas units from the parent's centre).</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size) =>
        UIDemoScene.Element(name, parent, position, size);

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = Element(name, parent, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>An element pinned to a point of its parent (0,0 lower left to 1,1 upper right), offset from there.</summary>
    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = Element(name, parent, offset, size);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        return rect;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Element(name, parent, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Color color, bool blocksTaps = false)
    {
        var image = Element(name, parent, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksTaps;
        return image;
    }

    /// <summary>A coloured button with a centred caption; greyed while not interactable.</summary>
    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string caption, float fontSize = 64)
    {
        var rect = Element(name, parent, position, size);
        var background = rect.GameObject.AddComponent<Image>();
        background.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = button.Colors with { Disabled = new Color(0.55f, 0.55f, 0.58f, 1f) };
        if (caption.Length > 0)
        {
            Label("Caption", rect.Transform, Vector2.Zero, size, caption, fontSize, GameColors.White);
        }

        return button;
    }

    /// <summary>A dim layer over the whole canvas that takes every tap, so nothing reaches the game behind a dialog.</summary>
    public static void Blocker(Transform parent, float alpha = 0.55f)
    {
        var dim = Stretched("Dim", parent).GameObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, alpha);
        dim.RaycastTarget = true;
    }

    /// <summary>
    /// The screen's animator: "Show" pops the panel in, "Hide" shrinks it away (each calling the screen back at its
    /// last frame), and each bool's layer holds its objects active while the bool is set and inactive while it is not.
    /// </summary>
    public static AnimatorController Controller(string name, string panelPath, params (string Bool, string[] OnPaths, string[] OffPaths)[] bools)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.Name = name;
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", PanelClip("Idle", panelPath, ShowLength, null, (0, 1f), (ShowLength, 1f)));
        layer.AddState("Show", PanelClip("Show", panelPath, ShowLength, "OnShowAnimationFinished", (0, 0.7f), (ShowLength * 0.7f, 1.04f), (ShowLength, 1f)));
        layer.AddState("Hide", PanelClip("Hide", panelPath, HideLength, "OnHideAnimationFinished", (0, 1f), (HideLength, 0.6f)));
        layer.defaultState = "Idle";
        foreach (var (parameter, onPaths, offPaths) in bools)
        {
            controller.AddParameter(parameter, AnimatorControllerParameterType.Bool);
            var boolLayer = controller.AddLayer(parameter);
            var off = boolLayer.AddState("Off", Switch(parameter + " Off", onPaths, offPaths, on: false));
            var on = boolLayer.AddState("On", Switch(parameter + " On", onPaths, offPaths, on: true));
            off.AddTransition("On").When(parameter, AnimatorConditionMode.If);
            on.AddTransition("Off").When(parameter, AnimatorConditionMode.IfNot);
            boolLayer.defaultState = "Off";
        }

        return controller;
    }

    private static AnimationClip PanelClip(string name, string panelPath, float length, string? endEvent, params (float Time, float Value)[] scale)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = length;
        var curve = AnimationCurve.Piecewise(scale);
        clip.SetVectorCurves(panelPath, typeof(Transform), "localScale", curve, curve, AnimationCurve.Constant(0, length, 1));
        var first = scale[0].Value;
        var last = scale[^1].Value;
        clip.SetCurve(panelPath, typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0, first < 1 ? 0.4f : 1, length, last < 1 ? 0 : 1));
        if (endEvent != null)
        {
            clip.AddEvent(length, endEvent);
        }

        return clip;
    }

    // Objects under OnPaths are active exactly while the bool is set; those under OffPaths exactly while it is not.
    private static AnimationClip Switch(string name, string[] onPaths, string[] offPaths, bool on)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.length = 0.1f;
        foreach (var path in onPaths)
        {
            clip.SetCurve(path, typeof(GameObject), "m_IsActive", AnimationCurve.Constant(0, clip.length, on ? 1 : 0));
        }

        foreach (var path in offPaths)
        {
            clip.SetCurve(path, typeof(GameObject), "m_IsActive", AnimationCurve.Constant(0, clip.length, on ? 0 : 1));
        }

        return clip;
    }
}
