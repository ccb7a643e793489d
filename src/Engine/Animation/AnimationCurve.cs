namespace Engine;

/// <summary>A float over time through keys, cubic (Hermite) between them; before the first and after the last key it holds.</summary>
public sealed class AnimationCurve
{
    /// <summary>The keys in time order; <see cref="AddKey(Keyframe)"/> keeps the order.</summary>
    public List<Keyframe> keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys];
        this.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
    }

    public int Length => keys.Count;

    /// <summary>The time of the last key, 0 without keys.</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => Piecewise((t0, v0), (t1, v1));

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) => Piecewise((t0, value), (t1, value));

    /// <summary>Straight segments through the points.</summary>
    public static AnimationCurve Piecewise(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            keys[i] = new Keyframe(points[i].Time, points[i].Value);
        }

        for (var i = 0; i + 1 < keys.Length; i++)
        {
            var dt = keys[i + 1].time - keys[i].time;
            var slope = dt > 0 ? (keys[i + 1].value - keys[i].value) / dt : 0f;
            keys[i].outTangent = slope;
            keys[i + 1].inTangent = slope;
        }

        return new AnimationCurve(keys);
    }

    /// <summary>Each value holds from its time until the next point's time.</summary>
    public static AnimationCurve Stepped(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            keys[i] = new Keyframe(points[i].Time, points[i].Value, float.PositiveInfinity, float.PositiveInfinity);
        }

        return new AnimationCurve(keys);
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void AddKey(Keyframe key)
    {
        var index = keys.FindIndex(k => k.time > key.time);
        keys.Insert(index < 0 ? keys.Count : index, key);
    }

    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || time <= keys[0].time)
        {
            return keys[0].value;
        }

        if (time >= keys[count - 1].time)
        {
            return keys[count - 1].value;
        }

        var i = SegmentAt(time);
        var k0 = keys[i];
        var k1 = keys[i + 1];
        var dt = k1.time - k0.time;
        if (dt <= 0f)
        {
            return k1.value;
        }

        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
        {
            return k0.value;
        }

        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2 * s3) - (3 * s2) + 1;
        var h10 = s3 - (2 * s2) + s;
        var h01 = (-2 * s3) + (3 * s2);
        var h11 = s3 - s2;
        return (h00 * k0.value) + (h10 * dt * k0.outTangent) + (h01 * k1.value) + (h11 * dt * k1.inTangent);
    }

    /// <summary>The value of the last key at or before the time: for on/off channels, which never blend.</summary>
    public float EvaluateStepped(float time)
    {
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (time < keys[0].time)
        {
            return keys[0].value;
        }

        return time >= keys[^1].time ? keys[^1].value : keys[SegmentAt(time)].value;
    }

    // The index i with keys[i].time <= time < keys[i + 1].time; the caller has ruled out the ends.
    private int SegmentAt(float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
