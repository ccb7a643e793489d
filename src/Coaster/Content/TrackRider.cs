using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>Rides its object along a spline at a steady speed, facing along the track, and starts over at the end.</summary>
public sealed class TrackRider : Behaviour
{
    public Spline? spline;
    public float metresPerSecond = 6f;

    /// <summary>Height of the rider above the spline.</summary>
    public float height = 0.35f;

    private float distance;

    protected override void Update()
    {
        if (spline == null || spline.Length <= 0f)
        {
            return;
        }

        distance = Mathf.Repeat(distance + (metresPerSecond * Time.DeltaTime), spline.Length);
        spline.InterpolateAtDistance(distance, out var position, out var tangent);
        Transform.SetPositionAndRotation(position + (Vector3.UnitY * height), Rotations.LookRotation(tangent, Vector3.UnitY));
    }
}
