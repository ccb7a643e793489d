using System.Numerics;
using Engine;

/// <summary>How far a drag has gone along one screen axis, as a fraction of the screen's size on that axis.</summary>
internal static class SwipeFraction
{
    public static float Of(bool horizontal, Vector3 start, Vector3 now) =>
        horizontal ? (now.X - start.X) / Screen.Width : (now.Y - start.Y) / Screen.Height;

    /// <summary>
    /// The press both swipe managers follow: it starts on a press outside UI and ends on the release. Returns the drag's
    /// fraction along the axis while the press lasts, else null.
    /// </summary>
    public static float? WhilePressed(bool horizontal, ref bool mouseDown, ref Vector3 mouseDownPos)
    {
        if (PrimaryPointer.WentDown && !GameUtil.IsPointerOverUIObject())
        {
            mouseDown = true;
            mouseDownPos = PrimaryPointer.Position;
        }

        if (PrimaryPointer.WentUp)
        {
            mouseDown = false;
            return null;
        }

        return mouseDown ? Of(horizontal, mouseDownPos, PrimaryPointer.Position) : null;
    }
}
