using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// Switches the character between animated and a physics ragdoll made of the rigid bodies on its humanoid bones,
/// throws it, sets its velocity, and pins its parts to other bodies with fixed joints.
/// </summary>
/// <remarks>
/// Main thread only. Saves nothing. Once the character's animation is found the bones are registered (unless the list
/// was filled by hand) and the starting state is set, before the character's first frame ends.
/// </remarks>
public class CharacterRagdoll : CharacterEntityModule
{
    private static readonly HumanBodyBones[] Bones =
    [
        HumanBodyBones.Hips, HumanBodyBones.Spine, HumanBodyBones.Head,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
    ];

    public List<Rigidbody> ragdoll = [];

    public bool startRagdolled;

    /// <summary>The local anchor of the joints <see cref="AttachPartTo"/> makes.</summary>
    public Vector3 anchor;

    [NonSerialized]
    public Animator? animator;

    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        owner.DoWhenCharacterAnimationIsSet(() =>
        {
            animator = owner.animation!.animator;
            if (ragdoll.Count == 0)
            {
                foreach (var bone in Bones)
                {
                    TryToRegisterBone(bone);
                }
            }

            SetRagdoll(startRagdolled);
        });
    }

    /// <summary>Adds the body on the bone to the ragdoll; a bone that is not mapped or carries no body is passed over.</summary>
    public void TryToRegisterBone(HumanBodyBones bone)
    {
        var body = BodyOn(bone);
        if (body != null)
        {
            ragdoll.Add(body);
        }
    }

    /// <summary>On: the animator, controller, agent and capsule off and the bodies simulated; off: the reverse, bodies kinematic.</summary>
    public void SetRagdoll(bool on)
    {
        if (animator != null)
        {
            animator.Enabled = !on;
        }

        // Without the settings asset (its absence is logged) the bodies go to the default layer.
        var settings = GameSettings.instance;
        var layer = settings != null ? settings.layerRagdoll : 0;
        foreach (var body in ragdoll)
        {
            if (body == null)
            {
                continue;
            }

            body.IsKinematic = !on;
            body.GameObject.Layer = layer;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
        }

        var go = owner.GameObject;
        SetEnabled(go.GetComponent<CharacterController>(), !on);
        SetEnabled(go.GetComponent<NavMeshAgent>(), !on);
        SetEnabled(go.GetComponent<CapsuleCollider>(), !on);
    }

    public void SetRagdollLayer(int layer)
    {
        foreach (var body in ragdoll)
        {
            if (body != null)
            {
                body.GameObject.Layer = layer;
            }
        }
    }

    /// <summary>An impulse of <paramref name="force"/> along the direction on every body; a zero direction gives none.</summary>
    public void ThrowRagdoll(Vector3 direction, float force = 10f)
    {
        var impulse = direction.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(direction) * force;
        foreach (var body in ragdoll)
        {
            if (body != null)
            {
                body.AddForce(impulse, ForceMode.Impulse);
            }
        }
    }

    public void SetVelocity(Vector3 direction)
    {
        foreach (var body in ragdoll)
        {
            if (body != null)
            {
                body.Velocity = direction;
            }
        }
    }

    /// <summary>The body on the bone, only when it is part of the ragdoll.</summary>
    public Rigidbody? FindRigidbodyFromBone(HumanBodyBones bone)
    {
        var body = BodyOn(bone);
        return body != null && ragdoll.Contains(body) ? body : null;
    }

    /// <summary>Pins the part's body to <paramref name="connectedBody"/> with its fixed joint, made on first use.</summary>
    public void AttachPartTo(HumanBodyBones part, Rigidbody? connectedBody)
    {
        var body = FindRigidbodyFromBone(part);
        if (body == null)
        {
            return;
        }

        var joint = LiveJoint(body);
        if (joint == null)
        {
            joint = body.GameObject.AddComponent<FixedJoint>();
        }

        joint.ConnectedBody = connectedBody;
        joint.EnablePreprocessing = true;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.Anchor = anchor;
    }

    public void DetachPart(HumanBodyBones part)
    {
        var body = FindRigidbodyFromBone(part);
        if (body != null)
        {
            Detach(body);
        }
    }

    /// <summary>Removes the fixed joint of every body of the ragdoll.</summary>
    public void DetachAll()
    {
        foreach (var body in ragdoll)
        {
            if (body != null)
            {
                Detach(body);
            }
        }
    }

    private static void Detach(Rigidbody body)
    {
        var joint = LiveJoint(body);
        if (joint == null)
        {
            return;
        }

        // Destruction completes at the end of the frame; switched off now, the part is free at once and a new attach
        // in the same frame makes a fresh joint instead of reusing the dying one.
        joint.Enabled = false;
        Destroy(joint);
    }

    private static FixedJoint? LiveJoint(Rigidbody body)
    {
        foreach (var joint in body.GetComponents<FixedJoint>())
        {
            if (joint.Enabled)
            {
                return joint;
            }
        }

        return null;
    }

    private static void SetEnabled(Behaviour? behaviour, bool enabled)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = enabled;
        }
    }

    private Rigidbody? BodyOn(HumanBodyBones bone)
    {
        var transform = animator != null ? animator.GetBoneTransform(bone) : null;
        return transform != null ? transform.GetComponent<Rigidbody>() : null;
    }
}
