using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// A ball socket for ragdoll limbs: the body may swing away from its twist axis up to the swing limit and twist
/// about it between the twist limits, all measured from the pose the joint was made in.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [SerializeField]
    private Vector3 twistAxis = Vector3.UnitY;

    [SerializeField]
    private JointLimits twistLimits = new(-20, 70);

    [SerializeField]
    private float swingLimit = 40;

    /// <summary>The limb's long axis in this object's local space.</summary>
    public Vector3 TwistAxis
    {
        get => twistAxis;
        set
        {
            twistAxis = value;
            Rebuild();
        }
    }

    /// <summary>Degrees of twist about the axis, low and high.</summary>
    public JointLimits TwistLimits
    {
        get => twistLimits;
        set
        {
            twistLimits = value;
            Rebuild();
        }
    }

    /// <summary>Degrees the axis may tilt, in any direction.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            swingLimit = value;
            Rebuild();
        }
    }

    internal override void CreateConstraints(JWorld world, JBody body, JBody connected, Vector3 anchorWorld, Vector3 connectedAnchorWorld)
    {
        var axisWorld = Vector3.Normalize(Transform.TransformDirection(twistAxis));
        AddBallSocket(world, body, connected, anchorWorld, connectedAnchorWorld, Constraints);

        // A cone of zero would fix the tilt, which the cone limit refuses; a tiny cone does the same job.
        var cone = world.CreateConstraint<ConeLimit>(body, connected);
        cone.Initialize(axisWorld, AngularLimit.FromDegree(0, Math.Clamp(swingLimit, 0.5f, 179.5f)));
        Constraints.Add(cone);

        var twist = world.CreateConstraint<TwistAngle>(body, connected);
        twist.Initialize(axisWorld, axisWorld, AngularLimit.FromDegree(MathF.Min(twistLimits.Min, twistLimits.Max), MathF.Max(twistLimits.Min, twistLimits.Max)));
        Constraints.Add(twist);
    }
}
