/*
 * Assembles a passenger in code and returns its main component. Build works outwards from the
 * hips: each bone gets its body, collider and relay through Bone and Limb, and only then is tied
 * to its parent by Cone or Hinge, since a joint needs both bodies to exist. Visible pieces are
 * hung on the bones, and those that differ by look are gathered in lists that a PassengerLook
 * switches. Object names hold it together, because the path tables find the bones by name.
 */
using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>
/// The seated passenger: a ragdoll of eleven bodies (hips, spine, head, upper and lower arms and legs) joined by
/// cones and hinges, one of four looks showing, the gore on the hips and a relay on every collider.
/// </summary>
/// <remarks>Every bone's origin is its joint and its children hang below it, so a limb scaled to zero hides all of it.</remarks>
public static class PassengerFigure
{
    public const int LookCount = 4;

    /// <summary>
    /// Paths start below the figure's root and list parents before children. They repeat the names
    /// Build gives the bones, so renaming or reparenting a bone there means changing this table and
    /// Humanoid as well.
    /// </summary>
    public static readonly string[] BonePaths =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Head",
        "Hips/Spine/UpperArmL", "Hips/Spine/UpperArmL/LowerArmL", "Hips/Spine/UpperArmR", "Hips/Spine/UpperArmR/LowerArmR",
        "Hips/UpperLegL", "Hips/UpperLegL/LowerLegL", "Hips/UpperLegR", "Hips/UpperLegR/LowerLegR",
    ];

    private static readonly (HumanBodyBones Bone, string Path)[] Humanoid =
    [
        (HumanBodyBones.Hips, "Hips"), (HumanBodyBones.Spine, "Hips/Spine"), (HumanBodyBones.Head, "Hips/Spine/Head"),
        (HumanBodyBones.LeftUpperArm, "Hips/Spine/UpperArmL"), (HumanBodyBones.RightUpperArm, "Hips/Spine/UpperArmR"),
        (HumanBodyBones.LeftLowerArm, "Hips/Spine/UpperArmL/LowerArmL"), (HumanBodyBones.RightLowerArm, "Hips/Spine/UpperArmR/LowerArmR"),
        (HumanBodyBones.LeftUpperLeg, "Hips/UpperLegL"), (HumanBodyBones.RightUpperLeg, "Hips/UpperLegR"),
        (HumanBodyBones.LeftLowerLeg, "Hips/UpperLegL/LowerLegL"), (HumanBodyBones.RightLowerLeg, "Hips/UpperLegR/LowerLegR"),
    ];

    /// <summary>
    /// The row count must stay equal to LookCount, which bounds the loops and the modulus that
    /// index this table.
    /// </summary>
    private static readonly (Color Shirt, Color Skin, Color Hair)[] Looks =
    [
        (new(0.95f, 0.85f, 0.2f), new(0.96f, 0.8f, 0.66f), new(0.35f, 0.2f, 0.1f)),
        (new(0.3f, 0.8f, 0.4f), new(0.78f, 0.57f, 0.42f), new(0.1f, 0.08f, 0.06f)),
        (new(0.7f, 0.35f, 0.85f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.75f, 0.35f)),
        (new(0.95f, 0.45f, 0.2f), new(0.9f, 0.72f, 0.6f), new(0.75f, 0.3f, 0.12f)),
    ];

    private static readonly Color Trousers = new(0.2f, 0.25f, 0.45f);

    /// <summary>
    /// The index shifts the colours between passengers: look i takes row (i + index) % LookCount,
    /// so with index 1 look 0 wears row 1 and look 3 wraps round to row 0. It must not be negative,
    /// because the remainder could then be negative too and fall outside the table.
    /// </summary>
    public static RollercoasterPassenger Build(string name, int index)
    {
        var go = new GameObject(name) { Layer = GameLayers.Passenger };
        // Seated: thighs forward, shins hanging; the shins end above the cart's collider.
        var hips = Bone(go.Transform, "Hips", new Vector3(0, 0.3f, 0), Quaternion.Identity, 12, Box(new Vector3(0.34f, 0.2f, 0.22f), Vector3.Zero));
        // The box is 0.4 high and centred 0.2 up, so it rises from the spine's own joint; the
        // head's joint at 0.42 sits just above its top.
        var spine = Bone(hips.Transform, "Spine", new Vector3(0, 0.1f, 0), Quaternion.Identity, 14, Box(new Vector3(0.36f, 0.4f, 0.22f), new Vector3(0, 0.2f, 0)));
        var head = Bone(spine.Transform, "Head", new Vector3(0, 0.42f, 0), Quaternion.Identity, 5, Sphere(0.13f, new Vector3(0, 0.13f, 0)));
        Cone(spine, hips, 30, 20);
        Cone(head, spine, 40, 45);
        // One list per row of Looks, not per look number. Sleeves and forearms go in first; faces
        // and hair join them further down, where the index decides which look owns the list.
        var shirts = new List<GameObject>[LookCount];
        for (var i = 0; i < LookCount; i++)
        {
            shirts[i] = [];
        }

        foreach (var side in new[] { -1, 1 })
        {
            var s = side < 0 ? "L" : "R";
            var upperArm = Bone(spine.Transform, "UpperArm" + s, new Vector3(0.24f * side, 0.36f, 0), Quaternion.Identity, 2, Capsule(0.055f, 0.3f, new Vector3(0, -0.15f, 0)));
            var lowerArm = Bone(upperArm.Transform, "LowerArm" + s, new Vector3(0, -0.3f, 0), Quaternion.Identity, 1.5f, Capsule(0.045f, 0.28f, new Vector3(0, -0.14f, 0)));
            Cone(upperArm, spine, 70, 40);
            Hinge(lowerArm, upperArm, new JointLimits(-5, 130));
            // Turning the thigh by -90 about X swings its downward length forward, and the shin's
            // +90 cancels that so it hangs straight. The hip joint is at 0.3 - 0.05 = 0.25 above
            // the root and the knee level with it, so a shin of 0.24 ends at 0.01.
            var upperLeg = Bone(hips.Transform, "UpperLeg" + s, new Vector3(0.1f * side, -0.05f, 0), Rotations.Euler(-90, 0, 0), 7, Capsule(0.07f, 0.4f, new Vector3(0, -0.2f, 0)));
            var lowerLeg = Bone(upperLeg.Transform, "LowerLeg" + s, new Vector3(0, -0.4f, 0), Rotations.Euler(90, 0, 0), 3, Capsule(0.05f, 0.24f, new Vector3(0, -0.12f, 0)));
            Cone(upperLeg, hips, 60, 30);
            // The range has the opposite sign to the elbow's, so knees and elbows fold in opposite
            // directions about their X axes.
            Hinge(lowerLeg, upperLeg, new JointLimits(-130, 5));
            TrackScene.Piece(upperLeg.Transform, "Thigh", new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.4f, 0.14f), Trousers);
            TrackScene.Piece(lowerLeg.Transform, "Shin", new Vector3(0, -0.12f, 0), new Vector3(0.1f, 0.24f, 0.1f), Trousers);
            for (var i = 0; i < LookCount; i++)
            {
                shirts[i].Add(LookPiece(upperArm.Transform, $"Sleeve {i}", new Vector3(0, -0.15f, 0), new Vector3(0.11f, 0.3f, 0.11f), Looks[i].Shirt));
                shirts[i].Add(LookPiece(lowerArm.Transform, $"Forearm {i}", new Vector3(0, -0.14f, 0), new Vector3(0.09f, 0.28f, 0.09f), Looks[i].Skin));
            }
        }

        TrackScene.Piece(hips.Transform, "Belt", Vector3.Zero, new Vector3(0.34f, 0.2f, 0.22f), Trousers);
        var looks = new List<GameObject>();
        for (var i = 0; i < LookCount; i++)
        {
            var look = new GameObject($"Look {i}");
            look.Transform.SetParent(spine.Transform, false);
            TrackScene.Piece(look.Transform, "Shirt", new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.4f, 0.22f), Looks[(i + index) % LookCount].Shirt);
            // The same shift as the shirt's, so sleeves match the torso. Sleeve and forearm names
            // carry the colour row while face and hair names carry the look number: with index 1,
            // look 0 owns "Sleeve 1" but "Face 0".
            var pieces = shirts[(i + index) % LookCount];
            pieces.Add(LookPiece(head.Transform, $"Face {i}", new Vector3(0, 0.13f, 0), new Vector3(0.24f, 0.26f, 0.24f), Looks[(i + index) % LookCount].Skin));
            pieces.Add(LookPiece(head.Transform, $"Hair {i}", new Vector3(0, 0.27f, -0.02f), new Vector3(0.26f, 0.06f, 0.26f), Looks[(i + index) % LookCount].Hair));
            look.AddComponent<PassengerLook>().pieces = pieces;
            looks.Add(look);
        }

        var body = hips.GetComponent<Rigidbody>()!;
        hips.AddComponent<PassengerGore>();
        var avatar = DataAsset.CreateInstance<Avatar>();
        foreach (var (bone, path) in Humanoid)
        {
            avatar.Map(bone, path);
        }

        var animator = go.AddComponent<Animator>();
        animator.Avatar = avatar;
        var passenger = go.AddComponent<RollercoasterPassenger>();
        passenger.hips = body;
        passenger.animator = animator;
        // All the looks are handed over together; Build itself does not choose between them.
        passenger.characterModels = looks;
        return passenger;
    }

    /// <summary>
    /// The piece is fetched back by name, so its name must be unique among the bone's children,
    /// hence the numbers. It starts inactive and appears when its PassengerLook is enabled.
    /// </summary>
    private static GameObject LookPiece(Transform bone, string name, Vector3 centre, Vector3 size, Color color)
    {
        TrackScene.Piece(bone, name, centre, size, color);
        var piece = bone.Find(name)!.GameObject;
        piece.SetActive(false);
        return piece;
    }

    private static GameObject Bone(Transform parent, string name, Vector3 at, Quaternion rotation, float mass, Action<GameObject> collider)
    {
        var go = Limb(parent, name, at, rotation, mass, collider, GameLayers.Passenger);
        go.AddComponent<CollisionRelay>();
        return go;
    }

    /// <summary>A ragdoll bone: a kinematic, lightly damped, interpolating body with its collider, until the ragdoll lets go.</summary>
    internal static GameObject Limb(Transform parent, string name, Vector3 at, Quaternion rotation, float mass, Action<GameObject> collider, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.SetLocalPositionAndRotation(at, rotation);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = mass;
        body.Drag = 0.3f;
        body.AngularDrag = 1.5f;

        // Thrown out, the ragdoll is drawn between physics steps, as ragdoll bodies are.
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        collider(go);
        return go;
    }

    /// <summary>
    /// Returns an action rather than a collider, because the bone does not exist yet when the shape
    /// is described; Limb runs it once the body is in place.
    /// </summary>
    internal static Action<GameObject> Box(Vector3 size, Vector3 centre) => go =>
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    };

    internal static Action<GameObject> Sphere(float radius, Vector3 centre) => go =>
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Center = centre;
    };

    internal static Action<GameObject> Capsule(float radius, float height, Vector3 centre) => go =>
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Lays the capsule along Y, the direction in which limbs hang from their joints.
        capsule.Direction = 1;
        capsule.Center = centre;
    };

    /// <summary>
    /// Both objects need their Rigidbody beforehand. The twist is symmetric, so 20 allows -20 to
    /// 20.
    /// </summary>
    internal static void Cone(GameObject limb, GameObject parent, float swing, float twist)
    {
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.GetComponent<Rigidbody>();
        joint.SwingLimit = swing;
        joint.TwistLimits = new JointLimits(-twist, twist);
    }

    /// <summary>
    /// Unlike Cone, it takes a lopsided range, which lets an elbow fold to 130 one way but only 5
    /// the other.
    /// </summary>
    internal static void Hinge(GameObject limb, GameObject parent, JointLimits limits)
    {
        var joint = limb.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent.GetComponent<Rigidbody>();
        joint.Axis = Vector3.UnitX;
        joint.UseLimits = true;
        joint.Limits = limits;
    }
}
