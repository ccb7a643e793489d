/*
 * Builds the crash from engine game objects and steps it through an EngineHarness, which the scene
 * owns and disposes. The constructor creates the ground, the ragdolls and the crates with
 * kinematic bodies, steps the engine once, and then Launch frees the bodies and throws them.
 * Launch tells ragdoll parts from crates by their place in the bodies list, so the order in which
 * the constructor fills it matters. ContactListener counts the collision starts that the engine
 * reports.
 */
using System.Numerics;
using Engine;

namespace Coaster.Bench.Physics;

/// <summary>The crash in the engine: components on scene objects, contacts reported to a listener on every part.</summary>
internal sealed class EngineCrashScene : IDisposable
{
    private readonly EngineHarness host = new(CrashLayout.FrameSeconds, captureLog: false);
    private readonly List<Rigidbody> bodies = [];

    public EngineCrashScene()
    {
        var ground = new GameObject("ground") { Layer = 13 };
        ground.Transform.Position = new Vector3(0, -2, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600, 4, 600);
        for (var i = 0; i < CrashLayout.Ragdolls; i++)
        {
            BuildRagdoll(CrashLayout.RagdollOrigin(i));
        }

        for (var i = 0; i < CrashLayout.Boxes; i++)
        {
            var box = new GameObject("crate") { Layer = 6 };
            box.Transform.Position = CrashLayout.BoxOrigin(i);
            box.AddComponent<BoxCollider>().Size = CrashLayout.BoxSize;
            var body = box.AddComponent<Rigidbody>();
            body.Mass = 20;
            // Kinematic bodies ignore gravity and contacts, so they still hold their start poses
            // when Launch lets them go after the first step.
            body.IsKinematic = true;
            bodies.Add(body);
        }

        Engine.Step(CrashLayout.FrameSeconds);
        Launch();
    }

    public GameEngine Engine => host.Engine;

    public int ContactCalls => ContactListener.Calls;

    public void Step(int frames) => host.StepFrames(frames);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Relies on the list holding 40 ragdolls of 11 parts, then the crates. Index 25 is in ragdoll
    /// 25 / 11 = 2, and its parts share one velocity; index 443 is past the 440 parts, so it is
    /// crate 443 - 440 = 3.
    /// </summary>
    private void Launch()
    {
        var ragdollBodies = RagdollBlueprint.Parts.Length;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // The body has to be dynamic again before it is given a velocity, so that the throw
            // acts on a body the solver moves.
            body.IsKinematic = false;
            if (i < CrashLayout.Ragdolls * ragdollBodies)
            {
                body.Velocity = CrashLayout.RagdollVelocity(i / ragdollBodies);
            }
            else
            {
                var box = i - (CrashLayout.Ragdolls * ragdollBodies);
                body.Velocity = CrashLayout.BoxVelocity(box);
                body.AngularVelocity = CrashLayout.BoxSpin(box);
            }
        }
    }

    private void BuildRagdoll(Vector3 origin)
    {
        var figure = new GameObject("passenger");
        figure.Transform.Position = origin;
        var parts = new Rigidbody[RagdollBlueprint.Parts.Length];
        for (var p = 0; p < parts.Length; p++)
        {
            var part = RagdollBlueprint.Parts[p];
            var go = new GameObject(part.Name);
            // A parent must come earlier in RagdollBlueprint.Parts than its children, or its slot
            // here would still be null. The world position set next decides the place, whatever
            // the parent.
            go.Transform.SetParent(part.Parent < 0 ? figure.Transform : parts[part.Parent].Transform, false);
            go.Transform.Position = origin + part.Offset;
            switch (part.Shape)
            {
                case RagdollBlueprint.ShapeKind.Box:
                    go.AddComponent<BoxCollider>().Size = part.Size;
                    break;
                case RagdollBlueprint.ShapeKind.Sphere:
                    go.AddComponent<SphereCollider>().Radius = part.Size.X;
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = part.Size.X;
                    // The blueprint's height goes in whole, while BareCrashScene first takes off
                    // two radii for Jitter's capsule length.
                    capsule.Height = part.Size.Y;
                    capsule.Direction = part.Shape == RagdollBlueprint.ShapeKind.CapsuleX ? 0 : 1;
                    break;
            }

            // Only ragdoll parts get a listener; the ground and the crates have none.
            go.AddComponent<ContactListener>();
            var body = go.AddComponent<Rigidbody>();
            body.Mass = part.Mass;
            body.IsKinematic = true;
            parts[p] = body;
            bodies.Add(body);
        }

        foreach (var link in RagdollBlueprint.Links)
        {
            var own = parts[link.Part];
            Joint joint;
            if (link.Kind == RagdollBlueprint.JointKind.Socket)
            {
                var socket = own.GameObject.AddComponent<CharacterJoint>();
                // The blueprint gives axes in world space, but the joint wants them in the part's
                // own space.
                socket.TwistAxis = own.Transform.InverseTransformDirection(link.Axis);
                socket.SwingLimit = link.Swing;
                socket.TwistLimits = new JointLimits(link.Min, link.Max);
                joint = socket;
            }
            else
            {
                var hinge = own.GameObject.AddComponent<HingeJoint>();
                hinge.Axis = own.Transform.InverseTransformDirection(link.Axis);
                hinge.UseLimits = true;
                hinge.Limits = new JointLimits(link.Min, link.Max);
                joint = hinge;
            }

            // The anchor is turned from world to local space too: for an upper leg at height 0.68
            // with its anchor at 0.9, it lies 0.22 above the part's centre.
            joint.Anchor = own.Transform.InverseTransformPoint(origin + link.AnchorOffset);
            joint.ConnectedBody = parts[link.ConnectedPart];
        }
    }

    /// <summary>Stands in for the game's relay on ragdoll colliders: it takes contact starts only.</summary>
    private sealed class ContactListener : Behaviour
    {
        /// <summary>
        /// The count is static and isn't reset by a new scene, so the calls of one run are the
        /// difference between two readings.
        /// </summary>
        public static int Calls { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Calls++;
    }
}
