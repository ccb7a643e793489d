namespace Engine;

/// <summary>
/// How a dynamic body is drawn between physics steps: at its last step's pose (none), or blended between its last two
/// steps' poses by the part of a step the frame has reached (interpolate). Extrapolation is drawn as none. Physics and
/// the transform keep the exact step poses either way.
/// </summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}
