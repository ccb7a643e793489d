using System.Numerics;

namespace Engine;

/// <summary>
/// The input of one engine. The raw state (mouse, fingers, keys) is set by the window each frame, or injected by
/// tests between frames; at the start of each frame it becomes what <see cref="Input"/> reports for the whole frame:
/// what went down or up since the last frame, what is held, and the touches with their phases.
/// On the desktop the mouse's left button is also the first touch (finger id 0), before injected touches.
/// </summary>
public sealed class InputModule : EngineModule
{
    public const int MouseFingerId = 0;

    private const int MouseButtons = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] rawButtons = new bool[MouseButtons];
    private readonly bool[] pressedSinceFrame = new bool[MouseButtons];
    private readonly bool[] releasedSinceFrame = new bool[MouseButtons];
    private readonly bool[] held = new bool[MouseButtons];
    private readonly bool[] down = new bool[MouseButtons];
    private readonly bool[] up = new bool[MouseButtons];

    private readonly bool[] rawKeys = new bool[KeyCount];
    private readonly bool[] keysPressedSinceFrame = new bool[KeyCount];
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];

    // Fingers by id, in the order they touched; Ended or Canceled ones are reported for one frame, then dropped.
    private readonly List<RawFinger> rawFingers = [];
    private readonly List<Touch> touches = [];
    private readonly Dictionary<int, Vector2> lastTouchPositions = [];
    private Vector2 rawMouse;
    private Vector2 mouseAtLastFrame;

    /// <summary>Reads the raw state first in every frame: the window's poller.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Whether the mouse's left button also counts as the first touch.</summary>
    public bool MouseIsTouch { get; set; } = true;

    public override int Order => -1000;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public bool GetMouseButton(int button) => Valid(button) && held[button];

    public bool GetMouseButtonDown(int button) => Valid(button) && down[button];

    public bool GetMouseButtonUp(int button) => Valid(button) && up[button];

    public bool GetKey(KeyCode key) => keysHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => keysDown[(int)key];

    public bool GetKeyUp(KeyCode key) => keysUp[(int)key];

    public bool AnyKeyDown => keysDown.Any(k => k) || down.Any(b => b);

    /// <summary>The pointer moved to a pixel (lower-left origin, y up).</summary>
    public void SetMousePosition(Vector2 position) => rawMouse = position;

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up; a press and release between two frames still counts as both.</summary>
    public void SetMouseButton(int button, bool isDown)
    {
        if (!Valid(button) || rawButtons[button] == isDown)
        {
            return;
        }

        rawButtons[button] = isDown;
        if (isDown)
        {
            pressedSinceFrame[button] = true;
        }
        else
        {
            releasedSinceFrame[button] = true;
        }
    }

    /// <summary>Moves the mouse and presses the left button.</summary>
    public void PressMouse(Vector2 position)
    {
        SetMousePosition(position);
        SetMouseButton(0, true);
    }

    public void ReleaseMouse() => SetMouseButton(0, false);

    /// <summary>A finger touched, or moved to <paramref name="position"/>.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        var i = FindFinger(fingerId);
        if (i < 0 || rawFingers[i].Lifted)
        {
            if (i >= 0)
            {
                rawFingers.RemoveAt(i);
            }

            rawFingers.Add(new RawFinger(fingerId, position, false, false, true));
        }
        else
        {
            rawFingers[i] = rawFingers[i] with { Position = position };
        }
    }

    /// <summary>The finger left the screen.</summary>
    public void EndTouch(int fingerId) => Lift(fingerId, false);

    /// <summary>The system took the finger away (a call, a gesture).</summary>
    public void CancelTouch(int fingerId) => Lift(fingerId, true);

    public void SetKey(KeyCode key, bool isDown)
    {
        var k = (int)key;
        if (rawKeys[k] == isDown)
        {
            return;
        }

        rawKeys[k] = isDown;
        if (isDown)
        {
            keysPressedSinceFrame[k] = true;
        }
    }

    protected internal override void OnInput()
    {
        Source?.Poll(this);

        MousePosition = rawMouse;
        MouseDelta = rawMouse - mouseAtLastFrame;
        mouseAtLastFrame = rawMouse;
        for (var b = 0; b < MouseButtons; b++)
        {
            down[b] = pressedSinceFrame[b];
            up[b] = releasedSinceFrame[b];
            held[b] = rawButtons[b];
            pressedSinceFrame[b] = false;
            releasedSinceFrame[b] = false;
        }

        for (var k = 0; k < KeyCount; k++)
        {
            keysDown[k] = keysPressedSinceFrame[k];
            keysUp[k] = keysHeld[k] && !rawKeys[k];
            keysHeld[k] = rawKeys[k];
            keysPressedSinceFrame[k] = false;
        }

        BuildTouches();
    }

    private void BuildTouches()
    {
        touches.Clear();
        if (MouseIsTouch && (held[0] || down[0] || up[0]))
        {
            touches.Add(MakeTouch(MouseFingerId, MousePosition, down[0], up[0] && !held[0], false));
        }

        for (var i = 0; i < rawFingers.Count; i++)
        {
            // A finger that came and went between two frames still shows its begin, and its end a frame later.
            var f = rawFingers[i];
            var began = f.New;
            touches.Add(MakeTouch(f.FingerId, f.Position, began, !began && f.Lifted && !f.Canceled, !began && f.Canceled));
            rawFingers[i] = f with { New = false, Reported = f.Lifted && !began };
        }

        rawFingers.RemoveAll(static f => f.Reported);
        foreach (var t in touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                lastTouchPositions.Remove(t.FingerId);
            }
        }
    }

    private Touch MakeTouch(int fingerId, Vector2 position, bool began, bool ended, bool canceled)
    {
        var delta = !began && lastTouchPositions.TryGetValue(fingerId, out var last) ? position - last : Vector2.Zero;
        lastTouchPositions[fingerId] = position;
        var phase = began ? TouchPhase.Began
            : canceled ? TouchPhase.Canceled
            : ended ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(fingerId, position, delta, phase);
    }

    private void Lift(int fingerId, bool canceled)
    {
        var i = FindFinger(fingerId);
        if (i >= 0 && !rawFingers[i].Lifted)
        {
            rawFingers[i] = rawFingers[i] with { Lifted = true, Canceled = canceled };
        }
    }

    private int FindFinger(int fingerId) => rawFingers.FindIndex(f => f.FingerId == fingerId);

    private static bool Valid(int button) => (uint)button < MouseButtons;

    private readonly record struct RawFinger(int FingerId, Vector2 Position, bool Lifted, bool Canceled, bool New, bool Reported = false);
}
