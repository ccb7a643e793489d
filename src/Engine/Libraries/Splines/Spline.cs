using System.Numerics;

namespace Engine;

/// <summary>
/// A curve through the control points that are this object's children (<see cref="SplineControlPoint"/>,
/// in sibling order). Everything is in world space and follows the object and its points as they move,
/// also while inactive: the curve is rebuilt on the first query after any point's world pose changed.
/// Parameters run from 0 at the first point to 1 at the last, each segment taking an equal share.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Spline : Component
{
    private const int SmoothSamplesPerSegment = 24;

    [SerializeField]
    private SplineMode mode = SplineMode.CatmullRom;

    private readonly List<SplineControlPoint> points = [];
    private readonly List<int> pointVersions = [];
    private Vector3[] positions = [];
    private float[] sampleParameters = [];
    private float[] sampleDistances = [];
    private SplineMode builtMode;
    private bool built;
    private int version;

    public SplineMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Changes whenever the curve's world shape changes; mesh generators compare it.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return version;
        }
    }

    public int ControlPointCount
    {
        get
        {
            Refresh();
            return points.Count;
        }
    }

    /// <summary>The control points in order, as a snapshot.</summary>
    public IReadOnlyList<SplineControlPoint> ControlPoints
    {
        get
        {
            Refresh();
            return points.ToArray();
        }
    }

    /// <summary>The world length of the curve.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return sampleDistances.Length == 0 ? 0 : sampleDistances[^1];
        }
    }

    /// <summary>Adds a control point at the end of the spline, at a world position.</summary>
    public SplineControlPoint AddControlPoint(Vector3 worldPosition)
    {
        Refresh();
        var go = new GameObject($"Point {points.Count}");
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.Position = worldPosition;
        return go.AddComponent<SplineControlPoint>();
    }

    /// <summary>The parameter at a distance along the curve; distances outside [0, length] clamp to the ends.</summary>
    public float DistanceToParameter(float distance)
    {
        Refresh();
        return BuiltDistanceToParameter(distance);
    }

    private float BuiltDistanceToParameter(float distance)
    {
        if (sampleDistances.Length < 2 || float.IsNaN(distance) || distance <= 0)
        {
            return 0;
        }

        if (distance >= sampleDistances[^1])
        {
            return 1;
        }

        var index = Array.BinarySearch(sampleDistances, distance);
        if (index >= 0)
        {
            return sampleParameters[index];
        }

        var upper = ~index;
        var lower = upper - 1;
        var span = sampleDistances[upper] - sampleDistances[lower];
        var f = span > 0 ? (distance - sampleDistances[lower]) / span : 0;
        return float.Lerp(sampleParameters[lower], sampleParameters[upper], f);
    }

    /// <summary>The distance along the curve at a parameter, clamped to [0, 1].</summary>
    public float ParameterToDistance(float parameter)
    {
        Refresh();
        if (sampleDistances.Length < 2 || float.IsNaN(parameter) || parameter <= 0)
        {
            return 0;
        }

        if (parameter >= 1)
        {
            return sampleDistances[^1];
        }

        var index = Array.BinarySearch(sampleParameters, parameter);
        if (index >= 0)
        {
            return sampleDistances[index];
        }

        var upper = ~index;
        var lower = upper - 1;
        var f = (parameter - sampleParameters[lower]) / (sampleParameters[upper] - sampleParameters[lower]);
        return float.Lerp(sampleDistances[lower], sampleDistances[upper], f);
    }

    public Vector3 GetPosition(float parameter)
    {
        Interpolate(parameter, out var position, out _);
        return position;
    }

    /// <summary>The unit direction of travel at a parameter.</summary>
    public Vector3 GetTangent(float parameter)
    {
        Interpolate(parameter, out _, out var tangent);
        return tangent;
    }

    /// <summary>
    /// The world position and unit tangent at a parameter (clamped to [0, 1]). Without points the position is the
    /// object's and the tangent its forward axis; at a control point of a linear spline the tangent is that of the
    /// segment that starts there (of the last segment at the end).
    /// </summary>
    public void Interpolate(float parameter, out Vector3 position, out Vector3 tangent)
    {
        Refresh();
        BuiltInterpolate(parameter, out position, out tangent);
    }

    /// <summary>
    /// Positions and tangents at several distances along the curve, as <see cref="InterpolateAtDistance"/> gives each;
    /// the points are checked for changes once for all of them (a train's carts every frame).
    /// </summary>
    public void InterpolateAtDistances(ReadOnlySpan<float> distances, Span<Vector3> positions, Span<Vector3> tangents)
    {
        if (positions.Length < distances.Length || tangents.Length < distances.Length)
        {
            throw new ArgumentException("Every distance needs a position and a tangent to go into.");
        }

        Refresh();
        for (var i = 0; i < distances.Length; i++)
        {
            BuiltInterpolate(BuiltDistanceToParameter(distances[i]), out positions[i], out tangents[i]);
        }
    }

    private void BuiltInterpolate(float parameter, out Vector3 position, out Vector3 tangent)
    {
        var n = positions.Length;
        if (n == 0)
        {
            position = Transform.Position;
            tangent = Transform.Forward;
            return;
        }

        if (n == 1)
        {
            position = positions[0];
            tangent = Transform.Forward;
            return;
        }

        Locate(parameter, out var segment, out var u);
        position = Evaluate(segment, u);
        tangent = SegmentTangent(segment, u);
    }

    /// <summary>Position and tangent at a distance along the curve, clamped to its ends.</summary>
    public void InterpolateAtDistance(float distance, out Vector3 position, out Vector3 tangent) =>
        Interpolate(DistanceToParameter(distance), out position, out tangent);

    private void Locate(float parameter, out int segment, out float u)
    {
        var segments = positions.Length - 1;
        var s = Math.Clamp(float.IsNaN(parameter) ? 0 : parameter, 0, 1) * segments;
        segment = Math.Min((int)MathF.Floor(s), segments - 1);
        u = s - segment;
    }

    private Vector3 Evaluate(int segment, float u)
    {
        var p1 = positions[segment];
        var p2 = positions[segment + 1];
        if (builtMode == SplineMode.Linear)
        {
            return Vector3.Lerp(p1, p2, u);
        }

        // Phantom end points mirror the neighbour, so the curve leaves the first and last point along its segment.
        var p0 = segment > 0 ? positions[segment - 1] : (2 * p1) - p2;
        var p3 = segment + 2 < positions.Length ? positions[segment + 2] : (2 * p2) - p1;
        return CentripetalCatmullRom(p0, p1, p2, p3, u);
    }

    private Vector3 SegmentTangent(int segment, float u)
    {
        Vector3 direction;
        if (builtMode == SplineMode.Linear)
        {
            direction = positions[segment + 1] - positions[segment];
        }
        else
        {
            const float h = 1e-3f;
            var a = Math.Max(0, u - h);
            var b = Math.Min(1, u + h);
            direction = Evaluate(segment, b) - Evaluate(segment, a);
        }

        if (direction.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(direction);
        }

        // A zero-length segment: take the direction of the nearest segment that has one.
        for (var offset = 1; offset < positions.Length; offset++)
        {
            foreach (var other in (ReadOnlySpan<int>)[segment + offset, segment - offset])
            {
                if (other >= 0 && other + 1 < positions.Length)
                {
                    var d = positions[other + 1] - positions[other];
                    if (d.LengthSquared() > 1e-12f)
                    {
                        return Vector3.Normalize(d);
                    }
                }
            }
        }

        return Transform.Forward;
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        var t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = float.Lerp(t1, t2, u);

        var a1 = Blend(p0, p1, t0, t1, t);
        var a2 = Blend(p1, p2, t1, t2, t);
        var a3 = Blend(p2, p3, t2, t3, t);
        var b1 = Blend(a1, a2, t0, t2, t);
        var b2 = Blend(a2, a3, t1, t3, t);
        return Blend(b1, b2, t1, t2, t);

        static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
            ((tb - t) / (tb - ta) * a) + ((t - ta) / (tb - ta) * b);
    }

    /// <summary>The centripetal knot step; coincident points get a unit step so the blend never divides by zero.</summary>
    private static float Knot(Vector3 a, Vector3 b)
    {
        var step = MathF.Sqrt(Vector3.Distance(a, b));
        return step < 1e-4f ? 1f : step;
    }

    private void Refresh()
    {
        if (built && builtMode == mode && !PointsChanged())
        {
            return;
        }

        CollectPoints();
        builtMode = mode;
        positions = new Vector3[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            positions[i] = points[i].Transform.Position;
        }

        BuildArcTable();
        built = true;
        version++;
    }

    private bool PointsChanged()
    {
        var index = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.GameObject.TryGetComponent<SplineControlPoint>(out var point) || point.IsDestroyed)
            {
                continue;
            }

            if (index >= points.Count || !ReferenceEquals(points[index], point) || pointVersions[index] != child.Version)
            {
                return true;
            }

            index++;
        }

        return index != points.Count;
    }

    private void CollectPoints()
    {
        points.Clear();
        pointVersions.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.TryGetComponent<SplineControlPoint>(out var point) && !point.IsDestroyed)
            {
                points.Add(point);
                pointVersions.Add(child.Version);
            }
        }
    }

    private void BuildArcTable()
    {
        var segments = positions.Length - 1;
        if (segments < 1)
        {
            sampleParameters = positions.Length == 1 ? [0f] : [];
            sampleDistances = positions.Length == 1 ? [0f] : [];
            return;
        }

        var perSegment = builtMode == SplineMode.Linear ? 1 : SmoothSamplesPerSegment;
        var count = (segments * perSegment) + 1;
        sampleParameters = new float[count];
        sampleDistances = new float[count];
        var previous = positions[0];
        for (var i = 1; i < count; i++)
        {
            var segment = Math.Min((i - 1) / perSegment, segments - 1);
            var u = (i - (segment * perSegment)) / (float)perSegment;
            var point = Evaluate(segment, u);
            sampleParameters[i] = i / (float)(count - 1);
            sampleDistances[i] = sampleDistances[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }

        // Equal distances would break the binary search's strict order; nudge repeated entries apart.
        for (var i = 1; i < count; i++)
        {
            if (sampleDistances[i] <= sampleDistances[i - 1])
            {
                sampleDistances[i] = MathF.BitIncrement(sampleDistances[i - 1]);
            }
        }
    }
}
