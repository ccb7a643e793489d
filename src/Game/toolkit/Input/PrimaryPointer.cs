using System.Numerics;
using Engine;

/// <summary>
/// The one pointer the input helpers follow: the mouse's left button while it is in use, else the first touch, as a
/// phone reports a finger and the mouse as the same pointer. Positions are screen pixels, origin bottom left.
/// </summary>
internal static class PrimaryPointer
{
    public static bool WentDown => MouseInUse ? Input.GetMouseButtonDown(0) : FirstTouchPhase is TouchPhase.Began;

    public static bool WentUp => MouseInUse ? Input.GetMouseButtonUp(0) : FirstTouchPhase is TouchPhase.Ended or TouchPhase.Canceled;

    public static Vector3 Position => MouseInUse || Input.TouchCount == 0 ? Input.MousePosition : new Vector3(Input.GetTouch(0).Position, 0f);

    private static bool MouseInUse => Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0);

    private static TouchPhase? FirstTouchPhase => Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null;
}
