using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> at or above
/// its object; without one it is static. Its object's layer decides what it collides with.
/// </summary>
/// <remarks>
/// A trigger collider takes no part in the simulation: after each physics step the engine tests what overlaps it
/// and reports enter, stay and exit to the behaviours on both objects. Casts and overlap tests ignore triggers
/// unless asked otherwise. The shape is built from the object's scale and its place inside the body when the
/// collider is enabled; later scale changes or moves relative to the body need a disable and enable.
/// </remarks>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool isTrigger;

    [SerializeField]
    private Vector3 center;

    internal PhysicsWorld? World { get; set; }

    /// <summary>The body that carries the shapes while registered; none for static and trigger colliders.</summary>
    internal Rigidbody? Owner { get; set; }

    /// <summary>The Jitter body holding the shapes: the owner's, or one of the collider's own.</summary>
    internal JBody? Body { get; set; }

    internal bool OwnsBody { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    internal bool Registered { get; set; }

    /// <summary>The object's layer, cached for the broad phase, which must not touch the scene.</summary>
    internal int CachedLayer { get; set; }

    /// <summary>The transform version the Jitter pose was last taken from or written to.</summary>
    internal int SyncedVersion { get; set; }

    /// <summary>Index into the world's trigger list, or -1.</summary>
    internal int TriggerIndex { get; set; } = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with; none when static.</summary>
    public Rigidbody? AttachedRigidbody => Registered ? Owner : PhysicsWorld.FindOwnerBody(this);

    /// <summary>Moves with a body or a character controller; pairs of two static colliders never report.</summary>
    internal virtual bool IsMover => !ReferenceEquals(Owner, null);

    /// <summary>The world box around the collider as the simulation holds it; empty at the object when not enabled.</summary>
    public Bounds Bounds
    {
        get
        {
            var any = false;
            var bounds = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var shape in Shapes)
            {
                ShapePose(out var orientation, out var position);
                shape.CalculateBoundingBox(orientation, position, out var box);
                var b = Bounds.FromMinMax(box.Min, box.Max);
                if (any)
                {
                    bounds.Encapsulate(b);
                }
                else
                {
                    bounds = b;
                    any = true;
                }
            }

            return bounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var best = point;
        var bestDistance = float.PositiveInfinity;
        var probe = SupportPrimitives.CreatePoint();
        JVector target = point;
        var identity = JQuaternion.Identity;
        foreach (var shape in Shapes)
        {
            ShapePose(out var orientation, out var position);
            if (!NarrowPhase.Distance(probe, shape, identity, orientation, target, position, out _, out var onShape, out _, out var distance))
            {
                return point;
            }

            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape;
            }
        }

        return best;
    }

    protected override void OnEnable()
    {
        World = Engine.Module<PhysicsWorld>();
        World.AddCollider(this);
    }

    protected override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Builds the shapes again after a setting changed.</summary>
    protected void Rebuild()
    {
        if (Registered && World is not null)
        {
            World.RemoveCollider(this);
            World.AddCollider(this);
        }
    }

    /// <summary>
    /// Adds this collider's shapes for a frame in which its object sits at <paramref name="position"/> turned by
    /// <paramref name="rotation"/>, with <paramref name="scale"/> its world scale.
    /// </summary>
    internal virtual void CreateShapes(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale) =>
        shapes.Add(CreateShape(position, rotation, scale));

    internal abstract RigidBodyShape CreateShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Puts a shape made around the origin at the collider's centre inside the frame.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 scale, Quaternion shapeTurn)
    {
        var offset = position + Vector3.Transform(center * scale, rotation);
        var turn = rotation * shapeTurn;
        if (offset == Vector3.Zero && turn.IsIdentity)
        {
            return shape;
        }

        return new ColliderTransformedShape(this, shape, offset, JMatrix.CreateFromQuaternion(turn));
    }

    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>Where the shapes sit in the world: on their body, or at the transform for triggers.</summary>
    private void ShapePose(out JQuaternion orientation, out JVector position)
    {
        if (Body is { } body)
        {
            orientation = body.Orientation;
            position = body.Position;
        }
        else
        {
            orientation = Transform.Rotation;
            position = Transform.Position;
        }
    }
}
