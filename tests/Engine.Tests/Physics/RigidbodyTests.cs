/*
 * Checks how a Rigidbody and its Transform drive each other, and how velocity, mass, sleep and
 * parenting behave. A dynamic body writes its pose to the Transform after a step, while a
 * kinematic or hand-moved one takes its pose from the Transform at the next step. The tests
 * therefore change something, step, and only then compare. Expected values follow from the 0.02 s
 * frame and gravity of 9.81.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void BallDroppedOnBox_ComesToRest_OnTheTopFace()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground(top: 1);
        var ball = PhysicsTestScene.Ball(new Vector3(0.3f, 4, -0.2f), radius: 0.5f);

        scene.StepSeconds(4);

        // The top face is at 1 and the radius is 0.5, so the centre belongs at 1.5. The range
        // leaves more room below, for a slight sinking into the ground.
        Assert.InRange(ball.Transform.Position.Y, 1.47f, 1.51f);
        Assert.InRange(ball.Velocity.Length(), 0, 0.05f);
        Assert.Equal(0.3f, ball.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void DynamicBody_WritesItsPoseToTheTransform_AfterEachStep()
    {
        using var scene = new PhysicsTestScene();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 10, 0));

        scene.Step();
        // Comparing two steps leaves out whatever happens in the first one. A single step must add
        // -9.81 * 0.02 = -0.1962 m/s.
        var before = ball.Velocity.Y;
        scene.Step();

        Assert.True(ball.Transform.Position.Y < 10);
        Assert.Equal(ball.Position, ball.Transform.Position);
        Assert.Equal(-9.81f * 0.02f, ball.Velocity.Y - before, 0.001f);
    }

    [Fact]
    public void KinematicChild_FollowsItsMovingParent_WithoutLag_AndPushesNothingItDoesNotTouch()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        // The bystander stands 3 m to the side of the cart's path, so any movement of it would
        // come from a contact that should not exist.
        var bystander = PhysicsTestScene.Box(new Vector3(0, 0.5f, 3), Vector3.One);
        var parent = new GameObject("train");
        var cart = PhysicsTestScene.Box(new Vector3(0, 1.5f, 0), Vector3.One, kinematic: true);
        cart.Transform.SetParent(parent.Transform);
        // Half a second lets the bystander settle before its start position is read.
        scene.Step(25);
        var bystanderStart = bystander.Transform.Position;

        for (var i = 0; i < 50; i++)
        {
            parent.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
            Assert.True(Vector3.Distance(cart.Position, cart.Transform.Position) < 1e-3f, $"frame {i}: {cart.Position} vs {cart.Transform.Position}");
        }

        // Nobody sets this velocity: it comes from the parent's movement, 0.1 m per 0.02 s frame,
        // which is 5 m/s.
        Assert.Equal(5f, cart.Velocity.X, 0.01f);
        Assert.Equal(0f, cart.Velocity.Y, 0.001f);
        Assert.True(Vector3.Distance(bystanderStart, bystander.Transform.Position) < 1e-3f);
        Assert.Equal(1.5f, cart.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void SwitchToDynamic_KeepsTheVelocitySetAtTheSwitch()
    {
        using var scene = new PhysicsTestScene();
        var cart = PhysicsTestScene.Box(new Vector3(0, 20, 0), Vector3.One, kinematic: true);
        cart.UseGravity = false;
        // Without gravity and angular drag nothing should change the speeds, so they can be
        // compared after a whole second.
        cart.AngularDrag = 0;
        var parent = new GameObject("train");
        cart.Transform.SetParent(parent.Transform);
        for (var i = 0; i < 10; i++)
        {
            parent.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        cart.Transform.SetParent(null);
        cart.IsKinematic = false;
        // Set after the switch, so it must replace the 5 m/s along X that the cart had from its
        // parent.
        cart.Velocity = new Vector3(0, 3, 4);
        cart.AngularVelocity = new Vector3(8, 0, 0);
        var start = cart.Transform.Position;
        scene.StepSeconds(1);

        Assert.Equal(new Vector3(0, 3, 4).Length(), cart.Velocity.Length(), 0.01f);
        // The length of (0, 3, 4) is also 5, so the speed check alone could not tell the new
        // velocity from the old one. The position shows the direction.
        Assert.True(Vector3.Distance(start + new Vector3(0, 3, 4), cart.Transform.Position) < 0.02f, $"{cart.Transform.Position}");
        Assert.Equal(8f, cart.AngularVelocity.Length(), 0.1f);
    }

    [Fact]
    public void SwitchToDynamic_WithoutANewVelocity_CarriesOnWithTheMotion()
    {
        using var scene = new PhysicsTestScene();
        var cart = PhysicsTestScene.Box(new Vector3(0, 20, 0), Vector3.One, kinematic: true);
        cart.UseGravity = false;
        for (var i = 0; i < 10; i++)
        {
            cart.Transform.Position += new Vector3(0, 0, 0.2f);
            scene.Step();
        }

        cart.IsKinematic = false;
        scene.StepSeconds(1);

        // The cart was moved 0.2 m per 0.02 s frame, so it should carry on at 10 m/s once it is
        // dynamic.
        Assert.Equal(10f, cart.Velocity.Z, 0.05f);
    }

    [Fact]
    public void TransformMovedByHand_MovesTheDynamicBody()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0));
        scene.StepSeconds(1);

        ball.Transform.Position = new Vector3(10, 0.5f, 0);
        scene.Step();

        // Position on the body is read here, not the Transform, to show that the move reached the
        // simulation and was not overwritten by the old pose.
        Assert.Equal(10f, ball.Position.X, 0.01f);
    }

    [Fact]
    public void ImpulseAndVelocityChange_ScaleWithMassAsTheyShould()
    {
        using var scene = new PhysicsTestScene();
        var heavy = PhysicsTestScene.Ball(new Vector3(0, 10, 0), mass: 4);
        // Both balls have mass 4, so the force mode is the one thing that differs.
        var light = PhysicsTestScene.Ball(new Vector3(5, 10, 0), mass: 4);
        heavy.UseGravity = false;
        light.UseGravity = false;

        heavy.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        light.AddForce(new Vector3(8, 0, 0), ForceMode.VelocityChange);

        // An impulse is divided by mass, 8 / 4 = 2, while a velocity change is applied as given.
        // No step runs, so AddForce must change Velocity at once in these modes.
        Assert.Equal(2f, heavy.Velocity.X, 0.001f);
        Assert.Equal(8f, light.Velocity.X, 0.001f);
    }

    [Fact]
    public void RestingBody_FallsAsleep_AndWakesWhenGivenVelocity()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var box = PhysicsTestScene.Box(new Vector3(0, 0.5f, 0), Vector3.One);

        scene.StepSeconds(3);
        Assert.True(box.IsSleeping);

        box.Velocity = new Vector3(0, 5, 0);
        scene.Step();
        Assert.False(box.IsSleeping);
        // One step at about 4.8 m/s lifts the box by nearly 0.1 m, from 0.5 to about 0.6.
        Assert.True(box.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void ColliderAddedBelowABody_BecomesPartOfIt()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var rb = body.AddComponent<Rigidbody>();
        var child = new GameObject("part");
        child.Transform.SetParent(body.Transform, false);
        // The sphere hangs 1 m below the body, so with its centre at 0.5 on the ground the body
        // stops at 1.5. Without the part the body would have nothing to land on.
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var part = child.AddComponent<SphereCollider>();

        scene.StepSeconds(3);

        Assert.Same(rb, part.AttachedRigidbody);
        Assert.Equal(1.5f, body.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void DisabledBody_LeavesItsCollidersStatic_AndKeepsItsVelocityForLater()
    {
        using var scene = new PhysicsTestScene();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 10, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1, 0, 0);
        scene.Step();

        ball.Enabled = false;
        var at = ball.Transform.Position;
        scene.StepSeconds(1);
        // The ball had been moving at 1 m/s, so an equal position after a second shows that it was
        // not simulated at all.
        Assert.Equal(at, ball.Transform.Position);
        Assert.True(ball.GetComponent<SphereCollider>()!.AttachedRigidbody == null);

        ball.Enabled = true;
        scene.StepSeconds(1);
        // No velocity is set again: the 1 m covered in this second comes from the value kept while
        // the body was disabled.
        Assert.Equal(at.X + 1, ball.Transform.Position.X, 0.02f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(12, false)]
    [InlineData(12, true)]
    public void NestedDynamicBodies_EachWriteTheirOwnWorldPose(int sleepers, bool childFirst)
    {
        using var scene = new PhysicsTestScene();
        var asleep = new List<Rigidbody>();
        for (var i = 0; i < sleepers; i++)
        {
            // Nothing lies under these balls and their gravity stays on, so they would fall if
            // anything woke them.
            asleep.Add(PhysicsTestScene.Ball(new Vector3(20 + (2 * i), 0.5f, 0)));
            asleep[^1].Sleep();
        }

        // Made in either order, the parent's pose must be written ahead of the child's.
        var first = PhysicsTestScene.Ball(new Vector3(childFirst ? 3 : 0, 10, 0));
        var second = PhysicsTestScene.Ball(new Vector3(childFirst ? 0 : 3, 10, 0));
        // The start positions are swapped together with the roles, so the parent begins at x = 0
        // and the child at x = 3 in either order.
        var (parent, child) = childFirst ? (second, first) : (first, second);
        child.Transform.SetParent(parent.Transform);
        parent.UseGravity = false;
        parent.Velocity = new Vector3(1, 0, 0);
        child.UseGravity = false;
        child.Velocity = new Vector3(0, 0, 2);

        scene.StepSeconds(1);

        Assert.True(Vector3.Distance(new Vector3(1, 10, 0), parent.Transform.Position) < 0.02f, $"{parent.Transform.Position}");
        // The child keeps to its own velocity and ends at x = 3. If the parent's 1 m were added as
        // well, it would be at 4.
        Assert.True(Vector3.Distance(new Vector3(3, 10, 2), child.Transform.Position) < 0.02f, $"{child.Transform.Position}");
        Assert.Equal(child.Position, child.Transform.Position);
        Assert.All(asleep, b => Assert.True(b.IsSleeping));
    }

    [Fact]
    public void ChildOfAParentScaledToZero_StaysFinite()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var limb = new GameObject("limb");
        limb.Transform.Position = new Vector3(0, 2, 0);
        var hand = PhysicsTestScene.Ball(new Vector3(0, 1, 0), radius: 0.2f);
        hand.Transform.SetParent(limb.Transform);
        scene.Step();

        // A scale of zero cannot be inverted, so turning the hand's world pose into a local one
        // could divide by zero and spread NaN or infinity into the Transform and the simulation.
        limb.Transform.LocalScale = Vector3.Zero;
        scene.StepSeconds(1);

        Assert.True(float.IsFinite(hand.Transform.LocalPosition.X) && float.IsFinite(hand.Position.Y));
    }
}
