using System.Numerics;
using Engine;

/// <summary>
/// Builds the coaster's track: a start segment, one downhill segment per track-length level plus one, and an end
/// segment, chained into one spline that is then moved so that it ends at height 1 on the plane z = 0. The ruler is
/// laid at the track end, the rails are drawn along the new spline, and <see cref="onTrackBuilt"/> tells the coaster.
/// </summary>
/// <remarks>
/// Main thread only. The segments are templates: the builder deactivates every segment it is given, whenever it is
/// given it, because the wake order of the builder and the level manager that hands it segments is not fixed.
/// </remarks>
public sealed class RollercoasterTrackBuilder : SafeInstancedComponent<RollercoasterTrackBuilder>
{
    private Spline? _startSpline;
    private Spline? _downhillSpline;
    private Spline? _endSpline;

    public SplinePathInput? generatorSplineInput;

    /// <summary>Raised at the end of every build.</summary>
    public event Action? onTrackBuilt;

    public Spline? startSpline
    {
        get => _startSpline;
        set => _startSpline = Deactivated(value);
    }

    public Spline? downhillSpline
    {
        get => _downhillSpline;
        set => _downhillSpline = Deactivated(value);
    }

    public Spline? endSpline
    {
        get => _endSpline;
        set => _endSpline = Deactivated(value);
    }

    /// <summary>The track built last, a child of the builder; the next build destroys it.</summary>
    public Spline? masterTrackSpline { get; set; }

    public SplineControlPoint finalControlPoint
    {
        get
        {
            var track = masterTrackSpline;
            if (track == null || track.ControlPointCount == 0)
            {
                throw new InvalidOperationException("RollercoasterTrackBuilder: there is no track with a control point yet.");
            }

            return track.ControlPoints[^1];
        }
    }

    /// <summary>
    /// Replaces the track with a new one for the current segments and track-length level. Missing segments, or a start
    /// segment without control points, are logged and leave the old track standing.
    /// </summary>
    public void BuildTrack()
    {
        var start = startSpline;
        var downhill = downhillSpline;
        var end = endSpline;
        if (start == null || downhill == null || end == null || start.ControlPointCount == 0)
        {
            Debug.LogError("RollercoasterTrackBuilder: the start, downhill and end segments must be set, and the start segment needs a control point; the track stays as it is.", this);
            return;
        }

        if (masterTrackSpline != null)
        {
            Destroy(masterTrackSpline.GameObject);
        }

        masterTrackSpline = null;
        var track = CreateSpline(start);
        track.Transform.Position = Transform.Position;
        masterTrackSpline = track;

        // One downhill segment more than the level. The test asks the upgrade on every pass rather than keeping a copy,
        // so the count is never one that the upgrade no longer holds.
        for (var i = 0; i <= TrackLengthLevel(); i++)
        {
            AddSpline(downhill);
        }

        AddSpline(end);

        // Measured from the builder in world space, so a rotated start segment still ends on z = 0.
        var offset = finalControlPoint.Position - Transform.Position;
        Transform.Position = new Vector3(0, 1 - offset.Y, -offset.Z);

        var ruler = Ruler.instance;
        if (ruler != null)
        {
            var at = ruler.Transform.Position;
            ruler.Transform.Position = new Vector3(at.X, at.Y, finalControlPoint.Position.Z);
        }

        if (generatorSplineInput != null)
        {
            generatorSplineInput.Spline = track;
        }

        onTrackBuilt?.Invoke();
    }

    /// <summary>The same as <see cref="BuildTrack"/>; the track-length upgrade's level changes call it.</summary>
    public void Refresh() => BuildTrack();

    /// <summary>An active copy of the segment as a child of the builder, keeping the copy's local pose.</summary>
    public Spline CreateSpline(Spline source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = Instantiate(source);
        copy.GameObject.SetActive(true);
        copy.Transform.SetParent(Transform, worldPositionStays: false);
        return copy;
    }

    /// <summary>Moves the segment to the track's last point and appends its points after the first, which coincides with it.</summary>
    public void AddSpline(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var track = masterTrackSpline;
        if (track == null)
        {
            throw new InvalidOperationException("RollercoasterTrackBuilder: there is no track to add to.");
        }

        spline.Transform.Position = finalControlPoint.Position;
        var points = spline.ControlPoints;
        for (var i = 1; i < points.Count; i++)
        {
            track.AddControlPoint(points[i].Position);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        Deactivated(_startSpline);
        Deactivated(_downhillSpline);
        Deactivated(_endSpline);
    }

    protected override void Start() => BuildTrack();

    private static int TrackLengthLevel() => RollercoasterManager.LevelOf(static m => m.trackLengthUpgrade);

    private static Spline? Deactivated(Spline? segment)
    {
        if (segment != null)
        {
            segment.GameObject.SetActive(false);
        }

        return segment;
    }
}
