using System.Numerics;
using Engine;

/// <summary>
/// One seat's ragdoll figure with a look picked at random: animated and kinematic while it rides, free bodies once
/// ejected, hidden and frozen once it falls out of the world, and seated again by every reset.
/// </summary>
/// <remarks>Main thread only; the fall-out check runs in the physics steps.</remarks>
public sealed class RollercoasterPassenger : Behaviour
{
    public const float FallOutHeight = -5;

    /// <summary>The bones whose loss takes a limb, in the order a burst decides them.</summary>
    public static readonly HumanBodyBones[] LimbBones =
        [HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.Head];

    public Rigidbody? hips;
    public List<GameObject> characterModels = [];
    public Animator? animator;
    public List<Rigidbody> bodies = [];
    public SimpleTransformReset.SavedTransform? savedTransform;
    public bool isDisabled;

    // The ragdoll's own poses in the figure: physics moves the bodies apart from the root, and the seated figure
    // must come back whole whether or not its animation sets every bone.
    private readonly List<(Transform Bone, Vector3 Position, Quaternion Rotation)> bodyPoses = [];

    public GameObject? model { get; set; }

    /// <summary>Leaves the seat keeping the world pose, every body free with <paramref name="force"/>, the hips spinning.</summary>
    public void Eject(Vector3 force, Vector3 angularForce)
    {
        Transform.SetParent(null, worldPositionStays: true);
        foreach (var body in bodies)
        {
            if (body != null)
            {
                body.IsKinematic = false;
                body.Velocity = force;
            }
        }

        if (hips != null)
        {
            hips.AngularVelocity = angularForce;
        }

        if (animator != null)
        {
            animator.Enabled = false;
        }
    }

    /// <summary>Back in the seat, kinematic and still, every limb grown back, animated and visible.</summary>
    public void ResetPassenger()
    {
        savedTransform?.Restore();
        foreach (var body in bodies)
        {
            Freeze(body, still: true);
        }

        foreach (var (bone, position, rotation) in bodyPoses)
        {
            if (bone != null)
            {
                bone.SetLocalPositionAndRotation(position, rotation);
            }
        }

        if (animator != null)
        {
            foreach (var bone in LimbBones)
            {
                var limb = animator.GetBoneTransform(bone);
                if (limb != null)
                {
                    limb.LocalScale = Vector3.One;
                }
            }

            animator.Enabled = true;
        }

        if (model != null)
        {
            model.SetActive(true);
        }

        isDisabled = false;
    }

    protected override void Awake()
    {
        bodies.Clear();
        bodies.AddRange(GetComponentsInChildren<Rigidbody>());
        savedTransform = new SimpleTransformReset.SavedTransform(Transform);
        bodyPoses.Clear();
        foreach (var body in bodies)
        {
            bodyPoses.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
        }

        foreach (var look in characterModels)
        {
            if (look != null)
            {
                look.SetActive(false);
            }
        }

        model = characterModels.RandomItem();
        if (model != null)
        {
            model.SetActive(true);
        }
    }

    protected override void FixedUpdate()
    {
        if (hips == null || hips.Transform.Position.Y >= FallOutHeight)
        {
            return;
        }

        // Repeated on every step below the line: it stays frozen there, unseen, until the next reset.
        if (model != null)
        {
            model.SetActive(false);
        }

        isDisabled = true;
        foreach (var body in bodies)
        {
            Freeze(body, still: false);
        }
    }

    private static void Freeze(Rigidbody? body, bool still)
    {
        if (body == null)
        {
            return;
        }

        body.IsKinematic = true;
        if (still)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
