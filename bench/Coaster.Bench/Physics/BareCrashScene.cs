/*
 * Builds the crash directly in a Jitter2 world and steps it on demand. The constructor makes the
 * static ground, then the ragdolls from RagdollBlueprint, then the boxes, placed and thrown as
 * CrashLayout says, and runs one frame before it returns. BuildRagdoll records the body pairs it
 * joins in a set that JoinedPairFilter reads while the world steps, so jointed neighbours don't
 * collide. The scene owns its world, and Dispose ends it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Coaster.Bench.Physics;

/// <summary>
/// The same crash written straight against Jitter2, as a hand-made game would: the same shapes, masses, damping,
/// friction, joints and the same no-collision rule for joined parts, stepped in the same two steps per frame.
/// </summary>
internal sealed class BareCrashScene : IDisposable
{
    private readonly HashSet<(ulong, ulong)> joined = [];

    public BareCrashScene()
    {
        World = new World { SubstepCount = 2 };
        // The filter holds the same set object, not a copy, so pairs that BuildRagdoll adds later
        // count from the first step on.
        World.BroadPhaseFilter = new JoinedPairFilter(joined);
        var ground = World.CreateRigidBody();
        ground.AddShape(new BoxShape(600, 4, 600), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -2, 0);
        for (var i = 0; i < CrashLayout.Ragdolls; i++)
        {
            BuildRagdoll(CrashLayout.RagdollOrigin(i), CrashLayout.RagdollVelocity(i));
        }

        for (var i = 0; i < CrashLayout.Boxes; i++)
        {
            var box = Body(new BoxShape(CrashLayout.BoxSize), CrashLayout.BoxOrigin(i), 20);
            box.Velocity = CrashLayout.BoxVelocity(i);
            box.AngularVelocity = CrashLayout.BoxSpin(i);
        }

        Step(1);
    }

    public World World { get; }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Two steps of 0.02 / 2 = 0.01 s make one frame; false keeps the work on the calling
            // thread.
            World.Step(CrashLayout.FrameSeconds / 2, false);
            World.Step(CrashLayout.FrameSeconds / 2, false);
        }
    }

    public void Dispose() => World.Dispose();

    private RigidBody Body(RigidBodyShape shape, Vector3 position, float mass)
    {
        var body = World.CreateRigidBody();
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = position;
        body.SetMassInertia(mass);
        body.Friction = 0.6f;
        body.Restitution = 0;
        // 0.05 over a 0.01 s step gives 0.0005, and 0.0005 / 1.0005 is about 0.0004998; taking
        // that share away leaves 1 / (1 + 0.0005). The 0.01 has to match the step length used in
        // Step.
        var angular = 0.05f * 0.01f;
        body.Damping = (0, angular / (1 + angular));
        return body;
    }

    private void BuildRagdoll(Vector3 origin, Vector3 velocity)
    {
        var parts = new RigidBody[RagdollBlueprint.Parts.Length];
        for (var p = 0; p < parts.Length; p++)
        {
            var part = RagdollBlueprint.Parts[p];
            // Jitter's capsule length leaves out the round ends: an upper leg 0.44 high with
            // radius 0.07 gets 0.44 - 0.14 = 0.30. The capsule stands along Y, so the remaining
            // kind, CapsuleX, is turned -90 degrees about Z, which takes +Y to +X.
            RigidBodyShape shape = part.Shape switch
            {
                RagdollBlueprint.ShapeKind.Box => new BoxShape(part.Size),
                RagdollBlueprint.ShapeKind.Sphere => new SphereShape(part.Size.X),
                RagdollBlueprint.ShapeKind.CapsuleY => new CapsuleShape(part.Size.X, part.Size.Y - (2 * part.Size.X)),
                _ => new TransformedShape(
                    new CapsuleShape(part.Size.X, part.Size.Y - (2 * part.Size.X)),
                    JVector.Zero,
                    JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2))),
            };
            parts[p] = Body(shape, origin + part.Offset, part.Mass);
            parts[p].Velocity = velocity;
        }

        foreach (var link in RagdollBlueprint.Links)
        {
            var a = parts[link.Part];
            var b = parts[link.ConnectedPart];
            // The ball socket pins the anchor point for both joint kinds; the constraints added
            // below only limit rotation.
            var socket = World.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(origin + link.AnchorOffset);
            if (link.Kind == RagdollBlueprint.JointKind.Socket)
            {
                var cone = World.CreateConstraint<ConeLimit>(a, b);
                cone.Initialize(link.Axis, AngularLimit.FromDegree(0, link.Swing));
                var twist = World.CreateConstraint<TwistAngle>(a, b);
                twist.Initialize(link.Axis, link.Axis, AngularLimit.FromDegree(link.Min, link.Max));
            }
            else
            {
                var hinge = World.CreateConstraint<HingeAngle>(a, b);
                hinge.Initialize(link.Axis, AngularLimit.FromDegree(link.Min, link.Max));
            }

            // The smaller id goes first, as in the filter's lookup, so ids 7 and 5 give (5, 7)
            // whichever way round the bodies come.
            joined.Add(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
        }
    }

    private sealed class JoinedPairFilter(HashSet<(ulong, ulong)> joined) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Only two shapes that both sit on a body can be a joined pair; anything else passes.
            if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
            {
                return true;
            }

            return !joined.Contains(a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId));
        }
    }
}
