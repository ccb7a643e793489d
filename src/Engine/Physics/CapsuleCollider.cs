/*
 * Turns a radius, a full height and an axis into a capsule shape that stands along y until turned,
 * rebuilding it when a setting changes while registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A capsule along one local axis; <see cref="Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2;

    [SerializeField]
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            Rebuild();
        }
    }

    /// <summary>The axis the capsule runs along: 0 for x, 1 for y, 2 for z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 2);
            direction = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = AbsScale(scale);
        // Height scales along the capsule's own axis, radius by the larger of the other two
        // scales, since the cross-section must stay round. The turn carries y onto x or z.
        var (along, across, turn) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            2 => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var r = MathF.Max(radius * across, 1e-4f);
        // The shape's length leaves out the round ends: height 2 and radius 0.5 at scale 1 give 1.
        // A height under the diameter gives 0, a sphere.
        var length = MathF.Max(height * along - (2 * r), 0);
        return Place(new ColliderCapsuleShape(this, r, length), position, rotation, scale, turn);
    }
}
