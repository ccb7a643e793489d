using System.Numerics;
using Engine;

/// <summary>
/// A continuous swipe value in [-1, 1] every frame of a drag: the drag's length along one screen axis over the
/// threshold. Passing the threshold reports a full value and ends the drag until the next press.
/// </summary>
/// <remarks>Main thread only. A press over UI is ignored.</remarks>
public sealed class DeltaSwipeManager : Behaviour
{
    public enum Swipe
    {
        VERTICAL,
        HORIZONTAL,
    }

    public Action<float> onSwipe = static _ => { };
    public Swipe swipeType = Swipe.HORIZONTAL;

    /// <summary>The swipe requirement as a fraction of the screen's size along the axis.</summary>
    public float swipeThreshhold = 0.05f;
    public bool mouseDown;
    public Vector3 mouseDownPos;

    public bool isSwiping => mouseDown;

    protected override void Update()
    {
        if (SwipeFraction.WhilePressed(swipeType == Swipe.HORIZONTAL, ref mouseDown, ref mouseDownPos) is not { } d)
        {
            return;
        }

        onSwipe?.Invoke(Math.Clamp(d / swipeThreshhold, -1f, 1f));
        if (MathF.Abs(d) > swipeThreshhold)
        {
            mouseDown = false;
        }
    }
}
