/*
 * Rebuilds an engine physics world as a separate Jitter2 world, all in the constructor. It reads
 * the layer masks and solver settings, copies the bodies, then the constraints between them, then
 * notes the joined pairs, and last puts sleeping bodies to sleep. The copies dictionary maps
 * source bodies to their twins, and the later steps look bodies up in it, so bodies must come
 * first. MayCollide uses the masks, the joined set and the layer tag on each copied body when the
 * new world steps. Dispose ends the new world only, not the engine's.
 */
using System.Runtime.CompilerServices;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Coaster.Bench.Physics;

/// <summary>
/// The engine's Jitter world copied into a world of bare Jitter2 types, as a game written straight against Jitter2
/// would hold it: the same bodies (shapes, mass, pose, velocity, damping, friction, sleep), the same constraints
/// with their state, the same solver settings, and the same rules of who meets whom (layers, joined bodies), kept
/// out of the broad phase by the tree's filter. No handlers, no scene objects.
/// </summary>
internal sealed class BareWorldCopy : IDisposable
{
    // The shared head of every constraint's data: _internal, DispatchId, ConstraintId, Body1, Body2.
    private const int ConstraintHeadBytes = 32;

    private readonly uint[] layerMasks = new uint[32];
    private readonly HashSet<(ulong, ulong)> joined = [];
    private readonly Dictionary<JBody, JBody> copies = [];

    public BareWorldCopy(PhysicsWorld engine)
    {
        var source = engine.JitterWorld;
        for (var i = 0; i < layerMasks.Length; i++)
        {
            // The cast keeps the bits as they are: a mask of -1, with its 32 bits set, becomes
            // 0xFFFFFFFF.
            layerMasks[i] = unchecked((uint)engine.GetLayerCollisionMask(i));
        }

        World = new World
        {
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            SolveMode = source.SolveMode,
            Gravity = source.Gravity,
            AllowDeactivation = source.AllowDeactivation,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
            PersistentContactManifold = source.PersistentContactManifold,
        };
        World.DynamicTree.Filter = MayCollide;
        // A constraint may have the null body at one end, and CopyConstraint's lookup would throw
        // without an entry for it.
        copies[source.NullBody] = World.NullBody;

        // In the order they were made, so shape and constraint ids, which order the solver, keep their order.
        foreach (var body in source.RigidBodies.Where(b => b != source.NullBody).OrderBy(b => b.RigidBodyId))
        {
            copies[body] = CopyBody(body);
        }

        // A constraint is listed by both of its bodies, so Distinct keeps one of each before the
        // sort by id.
        var constraints = source.RigidBodies.SelectMany(b => b.Constraints).Distinct().OrderBy(c => c.Handle.Data.ConstraintId);
        foreach (var constraint in constraints)
        {
            CopyConstraint(constraint);
        }

        foreach (var body in source.RigidBodies)
        {
            if (body.Tag is not Rigidbody rb)
            {
                continue;
            }

            foreach (var joint in rb.GetComponents<global::Engine.Joint>())
            {
                var connected = joint.BuiltConnected;
                if (joint.IgnoresPair && connected != null && connected.Body is { } other)
                {
                    // The key is made from the copies' ids, because MayCollide is handed shapes of
                    // the copies and the source ids may differ.
                    joined.Add(Key(copies[body], copies[other]));
                }
            }
        }

        // Sleep comes after poses, velocities and constraints, since setting those can wake a
        // body.
        foreach (var body in source.RigidBodies)
        {
            if (!body.IsActive && body != source.NullBody)
            {
                copies[body].SetActivationState(false);
            }
        }
    }

    public World World { get; }

    public void Dispose() => World.Dispose();

    private static (ulong, ulong) Key(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>
    /// A shape belongs to one body, so the new world needs its own. A TransformedShape is copied by
    /// recursion: the wrapped shape first, then its translation and transformation around it.
    /// Triangles keep pointing at the source's mesh object. An unlisted shape type throws, which
    /// ends the constructor instead of leaving a body without one of its shapes.
    /// </summary>
    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        PointCloudShape cloud => cloud.Clone(),
        TriangleShape triangle => new TriangleShape(triangle.Mesh, triangle.Index),
        _ => throw new NotSupportedException($"No copy for {shape.GetType().Name}."),
    };

    /// <summary>The layer of the body's collider (every body here carries colliders of one layer).</summary>
    private static int LayerOf(JBody body) => body.Tag switch
    {
        Rigidbody rb => rb.Colliders.Count > 0 ? rb.Colliders[0].GameObject.Layer : rb.GameObject.Layer,
        Collider c => c.GameObject.Layer,
        _ => 0,
    };

    private JBody CopyBody(JBody source)
    {
        var body = World.CreateRigidBody();
        // MayCollide casts this tag back to read the layer, so a copied body with shapes can't do
        // without it.
        body.Tag = new BodyLayer(LayerOf(source));
        foreach (var shape in source.Shapes)
        {
            body.AddShape(CopyShape(shape), MassInertiaUpdateMode.Preserve);
        }

        body.Position = source.Position;
        body.Orientation = source.Orientation;
        body.MotionType = source.MotionType;
        if (source.MotionType != MotionType.Static)
        {
            // Both values are passed as inverses: a mass of 20 goes in as 0.05. The source's
            // inertia is taken over as it stands, not worked out from the shapes again, and
            // Preserve above keeps the shapes from changing it.
            body.SetMassInertia(source.InverseInertia, 1f / source.Mass, setAsInverse: true);
            body.Velocity = source.Velocity;
            body.AngularVelocity = source.AngularVelocity;
        }

        body.AffectedByGravity = source.AffectedByGravity;
        body.Friction = source.Friction;
        body.Restitution = source.Restitution;
        body.Damping = source.Damping;
        body.DeactivationTime = source.DeactivationTime;
        body.DeactivationThreshold = source.DeactivationThreshold;
        body.EnableCcd = source.EnableCcd;
        return body;
    }

    /// <summary>
    /// Creates a constraint of the same type between the twin bodies, then overwrites its data with
    /// the source's, which takes the place of an Initialize call. Both bodies must already be in
    /// copies.
    /// </summary>
    private void CopyConstraint(Constraint source)
    {
        var a = copies[source.Body1];
        var b = copies[source.Body2];
        Constraint copy = source switch
        {
            BallSocket => World.CreateConstraint<BallSocket>(a, b),
            ConeLimit => World.CreateConstraint<ConeLimit>(a, b),
            TwistAngle => World.CreateConstraint<TwistAngle>(a, b),
            HingeAngle => World.CreateConstraint<HingeAngle>(a, b),
            FixedAngle => World.CreateConstraint<FixedAngle>(a, b),
            _ => throw new NotSupportedException($"No copy for {source.GetType().Name}."),
        };

        // Everything past the shared head: anchors, axes, limits, softness and the impulses it carried.
        var size = source.IsSmallConstraint ? Unsafe.SizeOf<SmallConstraintData>() : Unsafe.SizeOf<ConstraintData>();
        ref var from = ref Unsafe.As<ConstraintData, byte>(ref source.Handle.Data);
        ref var to = ref Unsafe.As<ConstraintData, byte>(ref copy.Handle.Data);
        // The head stays the new constraint's own: it names its id and its bodies in the new
        // world, and the source's head would tie it to the wrong ones. Small constraints use a
        // different struct, so the size has to follow the kind or the copy would cover the wrong
        // number of bytes.
        Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref to, ConstraintHeadBytes), ref Unsafe.Add(ref from, ConstraintHeadBytes), (uint)(size - ConstraintHeadBytes));
    }

    /// <summary>
    /// Replaces the tree's own filter, so it also has to drop pairs of shapes on one body and pairs
    /// of static bodies. Returning false drops the pair.
    /// </summary>
    private bool MayCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
        {
            return true;
        }

        if (ReferenceEquals(a, b) || (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static))
        {
            return false;
        }

        var la = ((BodyLayer)a.Tag!).Layer;
        var lb = ((BodyLayer)b.Tag!).Layer;
        // Bit lb of la's mask decides: for lb = 6 the test is against 1 << 6 = 64. Joined pairs
        // are refused after that, and an empty set skips the lookup.
        return (layerMasks[la] & (1u << lb)) != 0 && (joined.Count == 0 || !joined.Contains(Key(a, b)));
    }

    private sealed record BodyLayer(int Layer);
}
