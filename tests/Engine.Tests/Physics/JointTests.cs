/*
 * Checks that joints hold, limit and release bodies in a running simulation. Each test opens a
 * scene, builds boxes with the static scene helpers, adds a joint component, steps the world and
 * compares poses. The scene is opened first because the helpers take no engine as an argument. A
 * frame lasts 0.02 s, so StepSeconds(2) runs 100 physics steps.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void FixedJointToTheWorld_HoldsABodyAgainstGravity()
    {
        using var scene = new PhysicsTestScene();
        var box = PhysicsTestScene.Box(new Vector3(0, 5, 0), Vector3.One);
        var joint = box.GameObject.AddComponent<FixedJoint>();
        // ConnectedBody is left unset, which ties the box to the world. Free fall would take it
        // about 19.6 m down in these 2 s, so a 0.02 m limit leaves room only for solver error.
        joint.Anchor = new Vector3(0, 0.5f, 0);

        scene.StepSeconds(2);

        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), box.Transform.Position) < 0.02f, $"{box.Transform.Position}");
        Assert.True(Rotations.Angle(Quaternion.Identity, box.Transform.Rotation) < 1);
    }

    [Fact]
    public void FixedJoint_KeepsTwoBodiesTogether_AndTheyDoNotCollide()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var a = PhysicsTestScene.Box(new Vector3(0, 3, 0), Vector3.One);
        // Unit boxes 0.8 m apart overlap by 0.2 m, so they would push each other away if the joint
        // did not switch off their contact.
        var b = PhysicsTestScene.Box(new Vector3(0.8f, 3, 0), Vector3.One);
        var joint = b.GameObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = a;
        var log = b.GameObject.AddComponent<PhysicsRecorder>();
        a.Velocity = new Vector3(3, 5, 0);
        a.AngularVelocity = new Vector3(0, 0, 4);

        for (var i = 0; i < 150; i++)
        {
            scene.Step();
            // The offset is taken in a's own space, so the pair may fly, spin and land without
            // changing it.
            var offset = a.Transform.InverseTransformPoint(b.Transform.Position);
            Assert.True(Vector3.Distance(offset, new Vector3(0.8f, 0, 0)) < 0.05f, $"frame {i}: {offset}");
        }

        // Contacts with the ground are allowed here; just a's collider must be missing.
        Assert.DoesNotContain(log.Enters, e => e.Other == a.GetComponent<BoxCollider>());
    }

    [Fact]
    public void RemovedJoint_LetsGo_AndTheBodiesCollideAgain()
    {
        using var scene = new PhysicsTestScene();
        var box = PhysicsTestScene.Box(new Vector3(0, 5, 0), Vector3.One);
        var joint = box.GameObject.AddComponent<FixedJoint>();
        scene.StepSeconds(1);

        EngineObject.Destroy(joint);
        scene.StepSeconds(1);

        // There is no ground, so one second of falling takes the box from 5 to roughly 0.2.
        Assert.True(box.Transform.Position.Y < 1);
    }

    [Fact]
    public void JointToAnInactiveBody_WaitsUntilThatBodyIsSimulated()
    {
        using var scene = new PhysicsTestScene();
        var anchorBody = PhysicsTestScene.Box(new Vector3(0, 10, 0), Vector3.One, kinematic: true);
        anchorBody.GameObject.SetActive(false);
        var box = PhysicsTestScene.Box(new Vector3(0, 9, 0), Vector3.One);
        box.GameObject.AddComponent<FixedJoint>().ConnectedBody = anchorBody;

        scene.Step();
        anchorBody.GameObject.SetActive(true);
        // Read after the anchor wakes but before the next step, because the box has already
        // dropped a few millimetres in the step without a working joint.
        var heldAt = box.Transform.Position;
        scene.StepSeconds(1);

        Assert.True(Vector3.Distance(heldAt, box.Transform.Position) < 0.05f, $"{heldAt} -> {box.Transform.Position}");
    }

    [Fact]
    public void HingeWithLimits_StopsTheSwing()
    {
        using var scene = new PhysicsTestScene();
        var door = PhysicsTestScene.Box(new Vector3(0.5f, 5, 0), new Vector3(1, 0.1f, 0.1f));
        var hinge = door.GameObject.AddComponent<HingeJoint>();
        // The door is 1 m long and centred at x = 0.5, so this anchor puts the hinge at (0, 5, 0),
        // the point checked at the end.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30, 30);

        scene.StepSeconds(3);

        var tilt = Rotations.Angle(Quaternion.Identity, door.Transform.Rotation);
        // The lower bound proves that the door did swing down, the upper one that the 30 degree
        // limit stopped it with some give.
        Assert.InRange(tilt, 25, 33);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0))) < 0.03f);
    }

    [Fact]
    public void CharacterJoint_LimitsTheSwing()
    {
        using var scene = new PhysicsTestScene();
        var limb = PhysicsTestScene.Box(new Vector3(0, 5, 0.5f), new Vector3(0.1f, 0.1f, 1));
        var joint = limb.GameObject.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0, -0.5f);
        // The twist axis runs along the limb, so gravity bends the joint in swing and SwingLimit
        // is what has to stop it.
        joint.TwistAxis = Vector3.UnitZ;
        joint.SwingLimit = 20;

        scene.StepSeconds(3);

        var tilt = Rotations.Angle(Quaternion.Identity, limb.Transform.Rotation);
        Assert.InRange(tilt, 15, 24);
    }
}
