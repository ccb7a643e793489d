/*
 * Runs the game scene headless and checks the body of the first passenger of
 * Rollercoaster.instance. One test reads its physics parts as loaded: masses, collider shapes,
 * joint types and the look on show. Another shrinks a limb bone to nothing and looks at the meshes
 * beneath it, and the last ejects the passenger and steps until the bodies settle. Each test steps
 * the scene once before it asks for the passenger.
 */
using System.Numerics;
using Coaster.Content;
using Engine;

namespace Coaster.Tests.Content.Game;

public class PassengerFigureTests
{
    [Fact]
    public void TheRagdoll_HasJointedBodies_RelaysOnEveryCollider_AndOneLookShowing()
    {
        using var test = new SceneHarness(GameScene.Name);
        test.Step();
        var passenger = Rollercoaster.instance!.passengers.First();

        var bodies = passenger.GetComponentsInChildren<Rigidbody>();
        Assert.InRange(bodies.Length, 10, 15);
        Assert.All(bodies, b => Assert.InRange(b.Mass, 1f, 20f));
        Assert.InRange(bodies.Sum(b => b.Mass), 40f, 100f);
        Assert.All(passenger.GetComponentsInChildren<Collider>(), c => Assert.NotNull(c.GetComponent<CollisionRelay>()));
        Assert.NotNull(passenger.hips!.GetComponent<PassengerGore>());
        var colliders = passenger.GetComponentsInChildren<Collider>();
        Assert.Contains(colliders, c => c is CapsuleCollider);
        Assert.Contains(colliders, c => c is BoxCollider);
        Assert.Contains(colliders, c => c is SphereCollider);

        // Looks for the joint on the bone's own object, so a joint placed on a parent or child
        // does not count; a missing one comes back null and fails the type check.
        Joint JointOn(HumanBodyBones bone) => passenger.animator!.GetBoneTransform(bone)!.GetComponent<Joint>()!;
        foreach (var cone in new[] { HumanBodyBones.Spine, HumanBodyBones.Head, HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperLeg })
        {
            Assert.IsType<CharacterJoint>(JointOn(cone));
        }

        foreach (var hinge in new[] { HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerLeg })
        {
            Assert.True(Assert.IsType<HingeJoint>(JointOn(hinge)).UseLimits);
        }

        // Several looks may exist under the passenger, but exactly one may be active in the
        // hierarchy.
        Assert.Single(passenger.characterModels, m => m.ActiveInHierarchy);
        Assert.Empty(test.Errors);
    }

    [Theory]
    [InlineData(HumanBodyBones.LeftUpperArm, "LowerArmL")]
    [InlineData(HumanBodyBones.RightUpperLeg, "LowerLegR")]
    [InlineData(HumanBodyBones.Head, "Head")]
    public void ALimbScaledToZero_HidesItAndAllBelow(HumanBodyBones bone, string below)
    {
        using var test = new SceneHarness(GameScene.Name);
        test.Step();
        var passenger = Rollercoaster.instance!.passengers.First();
        var limb = passenger.animator!.GetBoneTransform(bone)!;

        // LossyScale takes in the scales of the parents, so a zero here must reach each mesh below
        // without touching their own scales.
        limb.LocalScale = Vector3.Zero;
        test.Step();

        var renderers = limb.GetComponentsInChildren<MeshRenderer>();
        // Proves that the limb really has a mesh, on the named bone or directly on the limb, since
        // the check on the next line would also pass for an empty list.
        Assert.Contains(renderers, r => r.Transform.Parent!.Name == below || r.Transform.Parent == limb);
        Assert.All(renderers, r => Assert.Equal(Vector3.Zero, r.Transform.LossyScale));
        // Meshes hung directly on the hips keep their size, so hiding a limb does not spread up to
        // the trunk.
        Assert.All(passenger.hips!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform.Parent == passenger.hips.Transform), r => Assert.NotEqual(Vector3.Zero, r.Transform.LossyScale));
    }

    /// <summary>Thrown from the station at a range of speeds, every ragdoll comes to rest within 10 s.</summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(25f)]
    public void AThrownRagdoll_ComesToRest_WithinTenSeconds(float speed)
    {
        using var test = new SceneHarness(GameScene.Name);
        test.Step();
        var passenger = Rollercoaster.instance!.passengers.First();
        passenger.Eject(new Vector3(0, speed * 0.4f, speed), new Vector3(2, 0, 1));
        var bodies = passenger.bodies;
        var smoothed = speed;
        var frames = 0;
        // Runs at least 30 frames, so a brief early lull cannot end it, and at most 600, which is
        // 10 s at 60 frames a second.
        for (; frames < 10 * 60 && (frames < 30 || smoothed >= 0.1f); frames++)
        {
            test.Step();
            var mean = bodies.Where(b => b.GameObject.ActiveInHierarchy).Average(b => b.Velocity.Length());
            // Moves a tenth of the way to the current mean each frame, so one still frame is not
            // taken for rest: from 10 with a mean of 0 it goes to 9, then 8.1.
            smoothed += (mean - smoothed) * 0.1f;
        }

        Assert.True(smoothed < 0.1f, $"still at {smoothed} m/s after {frames} frames");
        // The mean leaves out inactive bodies, so a position that has become NaN is looked for in
        // all of them.
        Assert.All(bodies, b => Assert.False(float.IsNaN(b.Position.Y)));
    }
}
