/*
 * Builds a jointed figure for physics tests and gives back its bodies parent first, hips at index
 * 0. Build places the parts by offsets from the figure's root, and Part creates the object, its
 * collider and its Rigidbody. Socket and Hinge then tie a part to its parent, so they must run
 * after both parts exist, since they look up the parent's Rigidbody. Bodies start kinematic, and
 * Centre averages their positions so a test can follow the figure as a whole.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// An eleven-body figure shaped like the coaster's passengers: hips, spine, head, two-part arms and legs, bones
/// nested as a skeleton, ball-socket joints at hips, shoulders and neck, hinges at elbows and knees.
/// </summary>
internal static class TestRagdoll
{
    public static List<Rigidbody> Build(Vector3 at, int layer = 0)
    {
        var root = new GameObject("passenger") { Layer = layer };
        root.Transform.Position = at;
        var bodies = new List<Rigidbody>();
        var hips = Part(root.Transform, "hips", new Vector3(0, 1.0f, 0), 3, layer, bodies, go => go.AddComponent<BoxCollider>().Size = new Vector3(0.32f, 0.2f, 0.2f));
        var spine = Part(hips, "spine", new Vector3(0, 1.3f, 0), 3, layer, bodies, go => go.AddComponent<BoxCollider>().Size = new Vector3(0.34f, 0.36f, 0.2f));
        Socket(spine, hips, new Vector3(0, 1.12f, 0), Vector3.UnitY, 30);
        var head = Part(spine, "head", new Vector3(0, 1.62f, 0), 1, layer, bodies, go => go.AddComponent<SphereCollider>().Radius = 0.12f);
        Socket(head, spine, new Vector3(0, 1.5f, 0), Vector3.UnitY, 40);
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Part(spine, "upper arm", new Vector3(side * 0.35f, 1.42f, 0), 0.8f, layer, bodies, go => Capsule(go, 0.05f, 0.3f, 0));
            Socket(upperArm, spine, new Vector3(side * 0.2f, 1.42f, 0), Vector3.UnitX * side, 70);
            var lowerArm = Part(upperArm, "lower arm", new Vector3(side * 0.65f, 1.42f, 0), 0.6f, layer, bodies, go => Capsule(go, 0.045f, 0.28f, 0));
            // The elbow's range is mirrored so both arms bend the same way: side -1 gives 120 > 0
            // and limits of 0 to 120, side 1 gives limits of -120 to 0.
            Hinge(lowerArm, upperArm, new Vector3(side * 0.5f, 1.42f, 0), Vector3.UnitY, new JointLimits(-120 * side > 0 ? 0 : -120, -120 * side > 0 ? 120 : 0));
            var upperLeg = Part(hips, "upper leg", new Vector3(side * 0.1f, 0.68f, 0), 1.5f, layer, bodies, go => Capsule(go, 0.07f, 0.44f, 1));
            Socket(upperLeg, hips, new Vector3(side * 0.1f, 0.9f, 0), -Vector3.UnitY, 50);
            var lowerLeg = Part(upperLeg, "lower leg", new Vector3(side * 0.1f, 0.24f, 0), 1, layer, bodies, go => Capsule(go, 0.06f, 0.44f, 1));
            Hinge(lowerLeg, upperLeg, new Vector3(side * 0.1f, 0.46f, 0), Vector3.UnitX, new JointLimits(0, 120));
        }

        return bodies;
    }

    /// <summary>
    /// This is the plain mean of the positions, not weighted by mass. An empty list divides zero by
    /// zero and gives NaN components.
    /// </summary>
    public static Vector3 Centre(IReadOnlyList<Rigidbody> bodies)
    {
        var sum = Vector3.Zero;
        foreach (var body in bodies)
        {
            sum += body.Transform.Position;
        }

        return sum / bodies.Count;
    }

    private static Transform Part(Transform parent, string name, Vector3 offset, float mass, int layer, List<Rigidbody> bodies, Action<GameObject> shape)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        // Offsets count from the root, not from the parent: the head at 1.62 sits that far above
        // the root even though it is nested under the spine. Setting the world position after
        // parenting keeps that true.
        go.Transform.Position = parent.Root.Position + offset;
        shape(go);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        // The figure holds its pose until the caller clears this flag on the returned bodies.
        body.IsKinematic = true;
        bodies.Add(body);
        return go.Transform;
    }

    private static void Capsule(GameObject go, float radius, float height, int direction)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
    }

    private static void Socket(Transform part, Transform to, Vector3 anchorOffset, Vector3 axis, float swing)
    {
        var joint = part.GameObject.AddComponent<CharacterJoint>();
        // The anchor comes in relative to the root and is stored in the part's own space: the neck
        // at 1.5 on a head at 1.62 becomes (0, -0.12, 0) for an unrotated figure.
        joint.Anchor = part.InverseTransformPoint(part.Root.Position + anchorOffset);
        // The axis is stored as given, without the conversion the anchor gets. Build leaves the
        // parts unrotated, so world and part axes agree.
        joint.TwistAxis = axis;
        joint.SwingLimit = swing;
        joint.TwistLimits = new JointLimits(-30, 30);
        joint.ConnectedBody = to.GameObject.GetComponent<Rigidbody>();
    }

    private static void Hinge(Transform part, Transform to, Vector3 anchorOffset, Vector3 axis, JointLimits limits)
    {
        var joint = part.GameObject.AddComponent<HingeJoint>();
        joint.Anchor = part.InverseTransformPoint(part.Root.Position + anchorOffset);
        joint.Axis = axis;
        joint.UseLimits = true;
        joint.Limits = limits;
        joint.ConnectedBody = to.GameObject.GetComponent<Rigidbody>();
    }
}
