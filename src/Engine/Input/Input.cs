using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the engine current on the calling thread, fixed for the whole frame. Screen positions are pixels from
/// the lower-left corner, y up, so an upward drag has a positive y delta.
/// </summary>
public static class Input
{
    private static InputModule Module => GameEngine.RequireCurrent().Module<InputModule>();

    /// <summary>The pointer in pixels; z is 0.</summary>
    public static Vector3 MousePosition => new(Module.MousePosition, 0);

    /// <summary>Held this frame (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => Module.GetMouseButton(button);

    /// <summary>Went down since the last frame.</summary>
    public static bool GetMouseButtonDown(int button) => Module.GetMouseButtonDown(button);

    /// <summary>Went up since the last frame.</summary>
    public static bool GetMouseButtonUp(int button) => Module.GetMouseButtonUp(button);

    public static int TouchCount => Module.Touches.Count;

    public static Touch GetTouch(int index)
    {
        var touches = Module.Touches;
        if ((uint)index >= (uint)touches.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches this frame.");
        }

        return touches[index];
    }

    public static Touch[] Touches => [.. Module.Touches];

    public static bool TouchSupported => true;

    public static bool MousePresent => true;

    /// <summary>Keyboard keys: the window only; tests may inject them.</summary>
    public static bool GetKey(KeyCode key) => Module.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Module.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Module.GetKeyUp(key);

    public static bool AnyKeyDown => Module.AnyKeyDown;
}
