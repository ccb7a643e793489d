/*
 * Copies the state of the pointer, extra fingers and a fixed table of keys from Raylib into the
 * input module on each poll. Buttons and keys are passed on as held or not held, whether or not
 * they changed. Touches differ: a lifted finger just drops out of Raylib's list, so its end is
 * found by comparing this poll's ids with the last one's.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Reads the window's mouse, touch points and keyboard into the input module, flipping y to the engine's y up.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// Ids down at the end of the previous poll; both sets are kept between polls and refilled.
    /// </summary>
    private readonly HashSet<int> fingers = [];
    private readonly HashSet<int> seen = [];

    public void Poll(InputModule input)
    {
        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // With a height of 960, a mouse at y 100 from the top becomes 860 from the bottom.
        input.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // Raylib reports the mouse as touch point 0 on the desktop; the input module already makes the mouse the
        // first touch, so only points beyond it are real extra fingers.
        seen.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 1; i < count; i++)
        {
            // The shift by one turns Raylib's id 0 into 1.
            var id = Raylib.GetTouchPointId(i) + 1;
            var p = Raylib.GetTouchPosition(i);
            input.SetTouch(id, new Vector2(p.X, height - p.Y));
            seen.Add(id);
        }

        // Must run before the set is replaced below: with 1 and 2 down before and only 2 seen now,
        // touch 1 ends once and 2 is carried over.
        foreach (var id in fingers)
        {
            if (!seen.Contains(id))
            {
                input.EndTouch(id);
            }
        }

        fingers.Clear();
        fingers.UnionWith(seen);

        foreach (var (key, raylib) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
        };
        // These loops rely on both enums numbering each run consecutively: i = 3 pairs Alpha3 with
        // Three, then D with D and F4 with F4.
        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. keys];
    }
}
