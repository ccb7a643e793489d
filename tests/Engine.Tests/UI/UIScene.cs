using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// A headless engine (540 x 960 screen) with an event system and a canvas made for 1080 x 1920, so one canvas unit is
/// half a pixel; helpers make elements and drive the pointer.
/// </summary>
internal sealed class UIScene : IDisposable
{
    private readonly TestEngine host = new();

    public UIScene(bool eventSystem = true)
    {
        if (eventSystem)
        {
            EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        }

        Canvas = NewCanvas("Canvas");
    }

    public GameEngine Engine => host.Engine;

    public LogCapture Log => host.Log;

    public EventSystem? EventSystem { get; }

    public Canvas Canvas { get; }

    public InputModule Input => Engine.Module<InputModule>();

    public IReadOnlyList<string> OverlayCalls => Engine.Module<RenderModule>().Recording!.OverlayCalls;

    public static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element of <paramref name="size"/> canvas units centred on its parent, moved by <paramref name="position"/>.</summary>
    public T Element<T>(string name, Component? parent = null, Vector2 position = default, Vector2? size = null)
        where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent((parent != null ? parent : Canvas).Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size ?? new Vector2(200, 100);
        rect.AnchoredPosition = position;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rect : go.AddComponent<T>();
    }

    public Button Button(string name, Component? parent = null, Vector2 position = default, Vector2? size = null)
    {
        var image = Element<Image>(name, parent, position, size);
        return image.GameObject.AddComponent<Button>();
    }

    public void Step() => host.Step();

    public void Steps(int count) => host.Steps(count);

    /// <summary>A mouse press and release at a pixel, one frame each.</summary>
    public void Click(Vector2 pixel)
    {
        Input.PressMouse(pixel);
        Step();
        Input.ReleaseMouse();
        Step();
    }

    public void Dispose() => host.Dispose();
}
