namespace Engine;

/// <summary>
/// The path a <see cref="SplineMeshGenerator"/> on the same object follows. Replacing the spline makes the
/// generator redraw at the end of the frame.
/// </summary>
public sealed class SplinePathInput : Component
{
    [SerializeField]
    private Spline? spline;

    public Spline? Spline
    {
        get => spline;
        set => spline = value;
    }
}
