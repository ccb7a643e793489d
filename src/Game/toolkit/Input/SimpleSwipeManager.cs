using System.Numerics;
using Engine;

/// <summary>
/// A one-shot swipe: once a drag passes the threshold it reports the signed screen fraction and ends; a release
/// before that reports nothing.
/// </summary>
/// <remarks>Main thread only. A press over UI is ignored.</remarks>
public sealed class SimpleSwipeManager : Behaviour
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

    protected override void Update()
    {
        if (SwipeFraction.WhilePressed(swipeType == Swipe.HORIZONTAL, ref mouseDown, ref mouseDownPos) is not { } d)
        {
            return;
        }

        if (MathF.Abs(d) > swipeThreshhold)
        {
            mouseDown = false;
            onSwipe?.Invoke(d);
        }
    }
}
