using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>Lets the body turn about one axis through the anchor, within <see cref="Limits"/> when <see cref="UseLimits"/>.</summary>
public sealed class HingeJoint : Joint
{
    [SerializeField]
    private Vector3 axis = Vector3.UnitX;

    [SerializeField]
    private bool useLimits;

    [SerializeField]
    private JointLimits limits = new(-90, 90);

    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Rebuild();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            Rebuild();
        }
    }

    /// <summary>Degrees of turn allowed either side of the pose the joint was made in.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            Rebuild();
        }
    }

    internal override void CreateConstraints(JWorld world, JBody body, JBody connected, Vector3 anchorWorld, Vector3 connectedAnchorWorld)
    {
        var axisWorld = Vector3.Normalize(Transform.TransformDirection(axis));
        AddBallSocket(world, body, connected, anchorWorld, connectedAnchorWorld, Constraints);
        var hinge = world.CreateConstraint<HingeAngle>(body, connected);
        var range = useLimits
            ? AngularLimit.FromDegree(MathF.Min(limits.Min, limits.Max), MathF.Max(limits.Min, limits.Max))
            : AngularLimit.Full;
        hinge.Initialize(axisWorld, range);
        Constraints.Add(hinge);
    }
}
