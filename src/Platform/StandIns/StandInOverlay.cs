using System.Numerics;
using Engine;

namespace Platform.StandIns;

/// <summary>
/// The base of the stand-ins' on-screen overlays: a canvas of engine UI above the game, kept across scene loads, on a
/// 1080x1920 reference, with the elements they are built of.
/// </summary>
/// <remarks>Main thread.</remarks>
internal static class StandInOverlay
{
    /// <summary>A new overlay; with <paramref name="blockAll"/> a backdrop over the whole window takes every pointer hit.</summary>
    public static GameObject Create(string name, int sortingOrder, bool blockAll, Color backdrop)
    {
        var overlay = new GameObject(name);
        EngineObject.DontDestroyOnLoad(overlay);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        // Fit the reference's height, or its width on a screen narrower than the reference's shape (a tall phone).
        canvas.MatchWidthOrHeight = Screen.Width * 1920f < Screen.Height * 1080f ? 0 : 1;
        if (blockAll)
        {
            var blocker = Element("Blocker", overlay.Transform, Vector2.Zero, Vector2.Zero);
            var rect = blocker.GetComponent<RectTransform>()!;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            blocker.AddComponent<Image>().Color = backdrop;
            blocker.AddComponent<Button>();
        }

        return overlay;
    }

    public static Button ButtonElement(GameObject panel, string name, string label, Vector2 position, Vector2 size, Color color)
    {
        var element = Element(name, panel.Transform, position, size);
        element.AddComponent<Image>().Color = color;
        Label(element, "Label", label, Vector2.Zero, size, 44).Color = new Color(0.1f, 0.1f, 0.15f);
        return element.AddComponent<Button>();
    }

    public static Text Label(GameObject parent, string name, string value, Vector2 position, Vector2 size, int fontSize)
    {
        var text = Element(name, parent.Transform, position, size).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.15f, 0.15f, 0.2f);
        return text;
    }

    public static GameObject Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var element = new GameObject(name);
        element.Transform.SetParent(parent, false);
        var rect = element.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return element;
    }
}
