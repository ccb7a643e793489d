using System.Numerics;
using Engine;

/// <summary>Everyday chores: the pointer-over-UI test, safe destruction, sizing and placing by rendered bounds, text forms.</summary>
/// <remarks>Main thread only.</remarks>
public static partial class GameUtil
{
    private static readonly EngineLocal<IUIPointerSource?> pointerSource = new();

    /// <summary>
    /// The answers <see cref="IsPointerOverUIObject"/> reads: the engine's event system and touches unless another source
    /// is set (tests set fakes); setting nothing goes back to the engine's.
    /// </summary>
    public static IUIPointerSource? uiPointerSource
    {
        get => pointerSource.Value ?? EventSystemPointerSource.instance;
        set => pointerSource.Value = value;
    }

    /// <summary>
    /// True when the mouse is over a UI element, or when the first touch has just begun over one. Touches past
    /// their began phase do not count, so a finger dragged onto a button does not block the game's input.
    /// </summary>
    public static bool IsPointerOverUIObject()
    {
        var source = uiPointerSource;
        if (source is null)
        {
            return false;
        }

        if (source.IsPointerOverUI(IUIPointerSource.MousePointerId))
        {
            return true;
        }

        if (source.touchCount <= 0)
        {
            return false;
        }

        var (fingerId, began) = source.GetTouch(0);
        return began && source.IsPointerOverUI(fingerId);
    }

    /// <summary>Destroys the object the ordinary way, at the end of the frame. There is no editor mode to destroy in at once.</summary>
    public static void SafeDestroy(EngineObject? o) => EngineObject.Destroy(o);

    /// <summary>An editor-only label; the game draws nothing.</summary>
    public static void GizmoString(string text, Vector3 worldPos, int fontSize = 50, Color? colour = null)
    {
    }
}
