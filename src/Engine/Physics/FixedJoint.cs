using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>Pins the body to the connected body (or the world) at the anchors and keeps their relative turn.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(JWorld world, JBody body, JBody connected, Vector3 anchorWorld, Vector3 connectedAnchorWorld)
    {
        AddBallSocket(world, body, connected, anchorWorld, connectedAnchorWorld, Constraints);
        var angle = world.CreateConstraint<FixedAngle>(body, connected);
        angle.Initialize();
        Constraints.Add(angle);
    }
}
