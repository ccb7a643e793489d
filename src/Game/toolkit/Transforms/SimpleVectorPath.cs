using System.Numerics;
using Engine;

/// <summary>
/// A polyline through the world positions of its <see cref="points"/>, with lookup by distance along it and tweens
/// that move an object onto the path and along it at a given speed, on scaled frame time.
/// </summary>
/// <remarks>
/// Main thread only. The total length is measured once, on first use; the lookup reads the points' current positions.
/// </remarks>
public sealed class SimpleVectorPath : Behaviour
{
    private const float ShortestSegment = 0.00001f;

    /// <summary>The path's points, in order; set on the scene object.</summary>
    public List<Transform> points = [];

    [NonSerialized]
    private float _pathLength = -1f;

    /// <summary>The sum of the straight distances between consecutive points, measured on first use and kept.</summary>
    public float totalLength
    {
        get
        {
            if (_pathLength == -1f)
            {
                var length = 0f;
                for (var i = 0; i + 1 < points.Count; i++)
                {
                    length += Vector3.Distance(points[i].Position, points[i + 1].Position);
                }

                _pathLength = length;
            }

            return _pathLength;
        }
    }

    /// <summary>
    /// The point <paramref name="distance"/> along the path (clamped to the path) and the unit direction of its segment;
    /// the zero direction on a segment shorter than 0.00001. With one point, that point; with none, the origin.
    /// </summary>
    public (Vector3 position, Vector3 direction) GetPositionAndDirection(float distance)
    {
        if (points.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var d = Math.Clamp(distance, 0f, MathF.Max(totalLength, 0f));
        var passed = 0f;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var from = points[i].Position;
            var segment = points[i + 1].Position - from;
            var end = passed + segment.Length();
            if (d <= end)
            {
                var direction = Unit(segment);
                return (from + (direction * (d - passed)), direction);
            }

            passed = end;
        }

        var last = points[^1].Position;
        return points.Count < 2 ? (last, Vector3.Zero) : (last, Unit(last - points[^2].Position));
    }

    public Vector3 GetPosition(float distance) => GetPositionAndDirection(distance).position;

    /// <summary>
    /// Turns <paramref name="obj"/> towards the first point, then moves it there in a straight line at
    /// <paramref name="speed"/> units a second after <paramref name="delay"/>, following the point if it moves.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="speed"/> is not positive; the tween would never end.</exception>
    public SimpleAnimation.Animation AnimateObjectToPath(Transform obj, float speed = 5f, Action? callback = null, float delay = 0f)
    {
        RequirePositive(speed);
        if (points.Count == 0 || !obj)
        {
            Debug.LogWarning("SimpleVectorPath: nothing to move onto a path without points", this);
            return SimpleAnimation.Animate(0f, delay, SimpleAnimation.TimeStep.LINEAR, null, callback);
        }

        var first = points[0];
        var start = obj.Position;
        obj.LookAt(first.Position, Vector3.UnitY);
        return SimpleAnimation.Animate(Vector3.Distance(start, first.Position) / speed, delay, SimpleAnimation.TimeStep.LINEAR, s =>
        {
            if (obj && first)
            {
                obj.Position = SimpleAnimation.Lerp(start, first.Position, s);
            }
        }, callback);
    }

    /// <summary>
    /// Moves <paramref name="obj"/> along the whole path at <paramref name="speed"/> units a second after
    /// <paramref name="delay"/>, facing the way of the segment it is on.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="speed"/> is not positive; the tween would never end.</exception>
    public SimpleAnimation.Animation AnimateObjectAlongPath(Transform obj, float speed = 5f, Action? callback = null, float delay = 0f)
    {
        RequirePositive(speed);
        if (points.Count == 0)
        {
            Debug.LogWarning("SimpleVectorPath: nothing to move along a path without points", this);
        }

        var length = totalLength;
        return SimpleAnimation.Animate(length / speed, delay, SimpleAnimation.TimeStep.LINEAR, s =>
        {
            if (!obj || points.Count == 0)
            {
                return;
            }

            var (position, direction) = GetPositionAndDirection(length * s);
            obj.Position = position;
            obj.LookAt(position + direction, Vector3.UnitY);
        }, callback);
    }

    /// <summary><see cref="AnimateObjectToPath"/>, then at once <see cref="AnimateObjectAlongPath"/>; <paramref name="callback"/> runs at the very end.</summary>
    public SimpleAnimation.Animation AnimateObjectToAndAlongPath(Transform obj, float speed = 5f, Action? callback = null, float delay = 0f)
    {
        RequirePositive(speed);
        return AnimateObjectToPath(obj, speed, () => AnimateObjectAlongPath(obj, speed, callback, 0f), delay);
    }

    private static Vector3 Unit(Vector3 segment)
    {
        var length = segment.Length();
        return length < ShortestSegment ? Vector3.Zero : segment / length;
    }

    private static void RequirePositive(float speed)
    {
        if (!(speed > 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A path's speed must be a positive number of units a second.");
        }
    }
}
