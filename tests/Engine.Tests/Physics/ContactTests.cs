/*
 * Checks when collision calls are raised, to whom and with what data. A PhysicsRecorder beside a
 * collider notes the calls it gets while the scene is stepped, and the tests read its counts and
 * reports afterwards. Each contact has two sides, so several tests listen on the ground as well
 * as, or instead of, the ball.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void ContactStart_IsRaisedOnce_WithAPointOnTheSurface_AndTheImpactSpeed()
    {
        using var scene = new PhysicsTestScene();
        var ground = PhysicsTestScene.Ground();
        var groundLog = ground.GameObject.AddComponent<PhysicsRecorder>();
        var ball = PhysicsTestScene.Ball(new Vector3(1, 5.5f, 2));
        // Without bounce the ball stays down after landing, which is why one enter and no exit are
        // expected.
        ball.Bounciness = 0;
        var ballLog = ball.GameObject.AddComponent<PhysicsRecorder>();

        scene.StepSeconds(3);

        var (other, point, speed) = Assert.Single(ballLog.Enters);
        Assert.Same(ground, other);
        Assert.Equal(0f, point.Point.Y, 0.05f);
        Assert.Equal(1f, point.Point.X, 0.05f);
        // The normal points towards the side that hears the call: up for the ball here, down for
        // the ground below.
        Assert.Equal(1f, point.Normal.Y, 0.01f);
        // The ball falls 5 units, from 5.5 to a rest at 0.5, so it lands at the square root of 2 *
        // 9.81 * 5, about 9.9.
        Assert.Equal(MathF.Sqrt(2 * 9.81f * 5), speed, 0.5f);
        Assert.True(ballLog.Count("stay") > 10);
        Assert.Equal(0, ballLog.Count("exit"));

        var (groundOther, groundPoint, groundSpeed) = Assert.Single(groundLog.Enters);
        Assert.Same(ball.GetComponent<SphereCollider>(), groundOther);
        Assert.Equal(-1f, groundPoint.Normal.Y, 0.01f);
        Assert.Equal(speed, groundSpeed, 0.001f);
    }

    [Fact]
    public void StayCalls_FollowTheListenersThatAreLive_EvenWhenTheContactBeganWithoutOne()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0));
        // The contact begins here, before a recorder exists, so the later stay calls cannot depend
        // on a listener having been there at the start.
        scene.StepSeconds(0.1f);

        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        scene.StepSeconds(0.1f);
        var whileLive = log.Count("stay");
        log.Enabled = false;
        scene.StepSeconds(0.1f);
        var whileDisabled = log.Count("stay") - whileLive;
        log.Enabled = true;
        scene.StepSeconds(0.1f);

        Assert.True(whileLive > 0);
        Assert.Equal(0, whileDisabled);
        Assert.True(log.Count("stay") > whileLive);
    }

    [Fact]
    public void ContactExit_IsRaisedWhenTheBodiesPart_AndItsReportLetsGoOfTheCollidersAfterTheCall()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<PhysicsRecorder>();
        scene.StepSeconds(0.5f);

        ball.Velocity = new Vector3(0, 10, 0);
        // At 10 upwards the ball is still in the air after half a second, so no second enter can
        // follow the exit.
        scene.StepSeconds(0.5f);

        Assert.Equal(["enter", "exit"], log.Calls.Where(c => c != "stay"));
        var kept = log.LastExit!;
        // The report is valid only during the call. A listener that keeps it finds it emptied, so
        // it must copy what it needs while the call runs.
        Assert.Throws<InvalidOperationException>(() => kept.Collider);
        Assert.Equal(0, kept.ContactCount);
    }

    [Fact]
    public void DestroyedBody_EndsItsContacts_OnTheOtherSide()
    {
        using var scene = new PhysicsTestScene();
        var ground = PhysicsTestScene.Ground();
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 0.5f, 0));
        scene.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("enter"));

        EngineObject.Destroy(ball.GameObject);
        // One step after the destruction is enough for the ground to hear the exit and for the
        // world to drop the pair.
        scene.Step();

        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(0, scene.World.ContactPairCount);
    }

    [Fact]
    public void StaticAndKinematicPairs_ReportNothing()
    {
        using var scene = new PhysicsTestScene();
        var ground = PhysicsTestScene.Ground();
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        // The cart's underside is at -0.1, sunk into the ground, so the two truly overlap on the
        // way and the silence is not for want of touching.
        var cart = PhysicsTestScene.Box(new Vector3(0, 0.4f, 0), Vector3.One, kinematic: true);

        for (var i = 0; i < 20; i++)
        {
            cart.Transform.Position += new Vector3(0.05f, 0, 0);
            scene.Step();
        }

        Assert.Empty(log.Calls);
    }

    [Fact]
    public void ExceptionInAContactCall_IsLogged_AndTheOtherSideStillHearsIt()
    {
        using var scene = new PhysicsTestScene();
        var ground = PhysicsTestScene.Ground();
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        var ball = PhysicsTestScene.Ball(new Vector3(0, 1, 0));
        // The listener throws on the ball's side, so the ground's count shows that one failing
        // call does not stop the other.
        ball.GameObject.AddComponent<ThrowingListener>();

        scene.StepSeconds(1);

        Assert.Equal(1, log.Count("enter"));
        Assert.Contains(scene.Engine.LogCapture!.Messages(LogLevel.Exception), m => m.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class ThrowingListener : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
