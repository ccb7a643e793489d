using System.Numerics;

namespace Engine;

/// <summary>
/// Routes the pointer to the UI. While one is enabled in the scene, the mouse (pointer id <see cref="MousePointerId"/>)
/// and every touch (its finger id) are hit-tested against the canvases at the start of each frame: a press and release
/// on one control clicks it, and only the topmost element under the pointer counts. Without an enabled event system
/// nothing is over the UI and nothing is clicked.
/// </summary>
/// <remarks>The answers hold for the whole frame, from the input stage on.</remarks>
public sealed class EventSystem : Behaviour
{
    /// <summary>The pointer id the mouse goes by; touches go by their finger ids.</summary>
    public const int MousePointerId = -1;

    /// <summary>The event system of the current engine's scene, or nothing.</summary>
    public static EventSystem? Current => GameEngine.RequireCurrent().FindModule<UIModule>()?.CurrentEventSystem;

    /// <summary>Whether the mouse pointer is over a UI element that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MousePointerId);

    /// <summary>Whether the pointer (the mouse, or the touch of this finger id) is over a UI element that takes pointer hits.</summary>
    public bool IsPointerOverGameObject(int pointerId) => IsActiveAndEnabled && UIModule.Of(Engine).IsPointerOver(pointerId);

    /// <summary>The graphics that take pointer hits at a screen point (pixels), topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UIModule.Of(Engine).RaycastAll(screenPoint, results);
    }

    protected override void OnEnable() => UIModule.Of(Engine).Register(this);

    protected override void OnDisable() => UIModule.Of(Engine).Unregister(this);
}
