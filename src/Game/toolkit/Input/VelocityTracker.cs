using System.Numerics;
using Engine;

/// <summary>
/// Measures the linear and angular velocity of a transform from one update to the next, smoothed. A plain object:
/// its owner calls <see cref="Update"/> once per frame.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class VelocityTracker
{
    public Transform transform;
    public float smoothingTime = 5f;

    /// <summary>Not consulted by these operations.</summary>
    public bool trackWorldSpace;
    public Vector3 lastPosition;
    public Vector3 lastForward;
    public Vector3 lastUp;
    public Vector3 lastRight;

    /// <summary>Units per second.</summary>
    public Vector3 velocityDt;

    /// <summary>Radians per second: x the pitch rate, y the yaw rate.</summary>
    public Vector2 angleDt;

    /// <summary>
    /// Starts from the transform's pose, but one unit behind along its forward axis, so the first update measures a
    /// unit along the forward axis per frame time (kept as designed).
    /// </summary>
    public VelocityTracker(Transform transform, float smoothingTime = 5f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.transform = transform;
        this.smoothingTime = smoothingTime;
        SaveLastTransform();
        lastPosition = transform.Position - transform.Forward;
    }

    public Vector3 smoothedVelocityDt { get; set; }

    public Vector2 smoothedAngleDt { get; set; }

    /// <summary>The signed angle in radians of <paramref name="v"/> around <paramref name="axis"/>, measured from <paramref name="forward"/>.</summary>
    public static float AngleOffAroundAxis(Vector3 v, Vector3 forward, Vector3 axis, bool clockwise = false)
    {
        Vector3 right;
        Vector3 f;
        if (clockwise)
        {
            right = Vector3.Cross(forward, axis);
            f = Vector3.Cross(axis, right);
        }
        else
        {
            right = Vector3.Cross(axis, forward);
            f = Vector3.Cross(right, axis);
        }

        return MathF.Atan2(Vector3.Dot(v, right), Vector3.Dot(v, f));
    }

    public void Update()
    {
        var dt = Time.SmoothDeltaTime;
        if (dt > 0f)
        {
            velocityDt = (transform.Position - lastPosition) / dt;
            angleDt = new Vector2(
                AngleOffAroundAxis(lastUp, transform.Up, transform.Right, false) / dt,
                AngleOffAroundAxis(lastForward, transform.Forward, transform.Up, false) / dt);
        }

        SaveLastTransform();
        var k = Mathf.Clamp01(Time.DeltaTime * smoothingTime);
        smoothedVelocityDt += (velocityDt - smoothedVelocityDt) * k;
        smoothedAngleDt += (angleDt - smoothedAngleDt) * k;
    }

    /// <summary>Stores the transform's world position and its forward, up and right axes.</summary>
    public void SaveLastTransform()
    {
        lastPosition = transform.Position;
        lastForward = transform.Forward;
        lastUp = transform.Up;
        lastRight = transform.Right;
    }

    /// <summary>Starts measuring afresh from the current pose, with every velocity zero.</summary>
    public void ResetVelocity()
    {
        SaveLastTransform();
        velocityDt = Vector3.Zero;
        angleDt = Vector2.Zero;
        smoothedVelocityDt = Vector3.Zero;
        smoothedAngleDt = Vector2.Zero;
    }
}
