using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along what it meets and never passes through solid
/// colliders. Gravity is the caller's: add it to the motion. Bodies collide with it as with a kinematic body.
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField]
    private float radius = 0.5f;

    [SerializeField]
    private float height = 2;

    [SerializeField]
    private float skinWidth = 0.02f;

    [SerializeField]
    private float slopeLimit = 45;

    [SerializeField]
    private float stepOffset = 0.3f;

    [SerializeField]
    private float minMoveDistance = 0.001f;

    private DynamicTree.SweepCastFilterPre? pre;
    private DynamicTree.SweepCastFilterPost? post;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    /// <summary>The full height, rounded ends included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            Rebuild();
        }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(0.001f, value);
    }

    /// <summary>Steepest ground, in degrees, that counts as below rather than beside.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0, 90);
    }

    /// <summary>Kept for content; steps are climbed only by sliding.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = value;
    }

    public float MinMoveDistance
    {
        get => minMoveDistance;
        set => minMoveDistance = MathF.Max(0, value);
    }

    /// <summary>The last move touched ground below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move: its actual displacement over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsMover => true;

    /// <summary>Moves by <paramref name="motion"/> as far as the world allows, sliding along surfaces.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        var flags = CollisionFlags.None;
        if (World is null || Body is null || motion.Length() < minMoveDistance)
        {
            CollisionFlags = flags;
            Velocity = Vector3.Zero;
            return flags;
        }

        var s = AbsScale(t.LossyScale);
        var r = MathF.Max((radius * MathF.Max(s.X, s.Z)) - skinWidth, 0.001f);
        var halfLength = MathF.Max((height * s.Y / 2) - (radius * MathF.Max(s.X, s.Z)), 0);
        var cosSlope = MathF.Cos(slopeLimit * MathF.PI / 180);
        pre ??= proxy => proxy is IColliderShape { Owner: var o } && !ReferenceEquals(o, this) && World!.ShouldCollide(this, o);
        post ??= static result => result.Normal != JVector.Zero;
        var position = start + Vector3.Transform(Center * t.LossyScale, t.Rotation);
        JQuaternion orientation = t.Rotation;
        var remaining = motion;
        for (var i = 0; i < 4 && remaining.LengthSquared() > 1e-12f; i++)
        {
            var distance = remaining.Length();
            var direction = remaining / distance;
            JVector from = position;
            JVector dir = direction;
            var world = World.JitterWorld;
            if (!world.DynamicTree.SweepCastCapsule(r, halfLength, orientation, from, dir, distance + skinWidth, pre, post, out _, out _, out _, out var hitNormal, out var lambda))
            {
                position += remaining;
                break;
            }

            var travel = MathF.Max(lambda - skinWidth, 0);
            position += direction * MathF.Min(travel, distance);
            Vector3 n = hitNormal;
            if (Vector3.Dot(n, direction) > 0)
            {
                n = -n;
            }

            n = Vector3.Normalize(n);
            if (n.Y >= cosSlope)
            {
                flags |= CollisionFlags.Below;
            }
            else if (n.Y <= -0.7f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }

            remaining = direction * MathF.Max(distance - travel, 0);
            var into = Vector3.Dot(remaining, n);
            if (into < 0)
            {
                remaining -= n * into;
            }
        }

        t.Position = position - Vector3.Transform(Center * t.LossyScale, t.Rotation);
        World.SyncCollider(this);
        var dt = Time.DeltaTime;
        Velocity = dt > 0 ? (t.Position - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    internal override RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = AbsScale(scale);
        var r = MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-4f);
        var length = MathF.Max((height * s.Y) - (2 * r), 0);
        return Place(new ColliderCapsuleShape(this, r, length), position, rotation, scale, Quaternion.Identity);
    }
}
