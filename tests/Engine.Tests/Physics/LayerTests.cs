/*
 * Checks which layers may touch, and what happens when that changes while bodies are in contact or
 * overlap. The tests set pairs through the static Engine.Physics calls, place bodies on chosen
 * layers and read the outcome from a PhysicsRecorder and the final heights. Pairs are set up
 * before the bodies are stepped, so that no contact starts too early.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class LayerTests
{
    /// <summary>
    /// The last flag says whether the ball should rest. The 8 and 13 pair is run with and without
    /// the rule, 8 against 8 shows that a layer can ignore itself, and 0 against 13 shows that
    /// other pairs still collide.
    /// </summary>
    [Theory]
    [InlineData(8, 13, true, false)]
    [InlineData(8, 13, false, true)]
    [InlineData(8, 8, true, false)]
    [InlineData(0, 13, true, true)]
    public void IgnoredLayerPairs_PassThroughEachOther(int ballLayer, int groundLayer, bool ignore8With13, bool rests)
    {
        using var scene = new PhysicsTestScene();
        if (ignore8With13)
        {
            Engine.Physics.IgnoreLayerCollision(8, 13);
            Engine.Physics.IgnoreLayerCollision(8, 8);
        }

        var ground = PhysicsTestScene.Ground(layer: groundLayer);
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 2, 0), layer: ballLayer);

        scene.StepSeconds(1.5f);

        // A resting ball of radius 0.5 has its centre near 0.5, while one that passes through is
        // far below zero after 1.5 s.
        Assert.Equal(rests, ball.Transform.Position.Y > 0.4f);
        // The recorder sits on the ground, which has no Rigidbody, so static colliders must get
        // the calls too. Exactly one enter also means that the ball does not bounce free and land
        // again.
        Assert.Equal(rests ? 1 : 0, log.Count("enter"));
    }

    [Fact]
    public void LayerSwitchedAtRunTime_EndsTheContact_AndTheBodyFallsThrough()
    {
        using var scene = new PhysicsTestScene();
        Engine.Physics.IgnoreLayerCollision(8, 0);
        PhysicsTestScene.Ground();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        scene.StepSeconds(3);
        // The ball must be asleep first, so that the layer change itself has to end the contact
        // and wake it.
        Assert.True(ball.IsSleeping);

        ball.GameObject.Layer = 8;
        scene.StepSeconds(1);

        // Stay calls are dropped because their number depends on how long the ball took to fall
        // asleep.
        Assert.Equal(["enter", "exit"], log.Calls.Where(c => c != "stay"));
        Assert.True(ball.Transform.Position.Y < -1);
    }

    /// <summary>
    /// Pairs that may not meet are kept out of the broad phase; a change that lets them meet must find the pairs
    /// again even when nothing moves, or overlapping bodies at rest would pass through each other for good.
    /// </summary>
    [Theory]
    [InlineData("layer")]
    [InlineData("matrix")]
    [InlineData("joint")]
    public void OverlappingBodiesHeldApart_MeetOnceAChangeLetsThem_WithoutMoving(string change)
    {
        using var scene = new PhysicsTestScene();
        Engine.Physics.IgnoreLayerCollision(8, 9);
        var resting = PhysicsTestScene.Ball(Vector3.Zero, layer: 9);
        // The balls have radius 0.5 and centres 0.6 apart, so they overlap by 0.4. In the joint
        // case both are on layer 9, which leaves the joint as the one thing keeping them apart.
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.6f, 0), layer: change == "joint" ? 9 : 8);
        resting.UseGravity = false;
        ball.UseGravity = false;
        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        var joint = change == "joint" ? ball.GameObject.AddComponent<FixedJoint>() : null;
        if (joint != null)
        {
            joint.ConnectedBody = resting;
        }

        scene.StepSeconds(0.5f);
        Assert.Empty(log.Calls);
        Assert.Equal(0.6f, ball.Transform.Position.Y, 0.001f);

        switch (change)
        {
            case "layer":
                ball.GameObject.Layer = 9;
                break;
            case "matrix":
                Engine.Physics.IgnoreLayerCollision(8, 9, false);
                break;
            default:
                EngineObject.Destroy(joint);
                break;
        }

        // A destroyed joint is gone at the end of its frame.
        scene.Step(2);

        Assert.Equal(1, log.Count("enter"));
    }

    [Fact]
    public void LayerMatrix_IsSymmetric_AndReadable()
    {
        using var scene = new PhysicsTestScene();

        Engine.Physics.IgnoreLayerCollision(6, 9);

        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 6));
        // A set bit means that the layers collide: ignoring 9 clears bit 9 alone, and -1 has all
        // 32 bits set.
        Assert.Equal(~(1 << 9), Engine.Physics.GetLayerCollisionMask(6));
        Engine.Physics.IgnoreLayerCollision(9, 6, false);
        Assert.Equal(-1, Engine.Physics.GetLayerCollisionMask(6));
        // Layers run from 0 to 31, one for each bit of the mask, so 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }
}
