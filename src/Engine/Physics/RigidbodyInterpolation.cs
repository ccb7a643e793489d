namespace Engine;

/// <summary>Kept for content that sets it; poses are written once per physics step either way.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}
