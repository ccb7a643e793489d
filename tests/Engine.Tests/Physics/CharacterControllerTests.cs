/*
 * Moves a CharacterController by hand and checks where it ends up, what it touches and what it
 * blocks. Each test opens its own PhysicsTestScene before making objects. Move takes effect within
 * the call; only the test with a falling ball steps the scene.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private static CharacterController Player(Vector3 at)
    {
        var go = new GameObject("player");
        go.Transform.Position = at;
        var controller = go.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        return controller;
    }

    [Fact]
    public void Move_WithGravity_LandsOnTheGround_AndIsGrounded()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground();
        var player = Player(new Vector3(0, 3, 0));

        // The moves add up to 20 down from a height of 3, so the last ones press against the
        // ground and keep IsGrounded true. The centre rests at half the height, 0.9.
        for (var i = 0; i < 100; i++)
        {
            player.Move(new Vector3(0, -0.2f, 0));
        }

        Assert.True(player.IsGrounded);
        Assert.Equal(0.9f, player.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Move_IntoAWall_StopsAtIt_AndSlidesAlong()
    {
        using var scene = new PhysicsTestScene();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 1);
        var player = Player(Vector3.Zero);

        var flags = player.Move(new Vector3(1, 0, 5));

        Assert.Equal(CollisionFlags.Sides, flags);
        // The wall's near face is at 2.5, less the radius of 0.4. The sideways part of the move is
        // kept whole.
        Assert.Equal(2.1f, player.Transform.Position.Z, 0.05f);
        Assert.Equal(1f, player.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Controller_EntersTriggers_AndBlocksFallingBodies()
    {
        using var scene = new PhysicsTestScene();
        var zone = new GameObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 2;
        var log = zone.AddComponent<PhysicsRecorder>();
        var player = Player(new Vector3(0, 0, -6));
        var ball = PhysicsTestScene.Ball(new Vector3(0, 3, 0), radius: 0.3f);

        player.Move(new Vector3(0, 0, 6));
        scene.StepSeconds(1);

        Assert.Equal([player, ball.GetComponent<SphereCollider>()!], log.TriggerOthers);
        // The player's top is at 0.9 and the ball's radius is 0.3, so a ball resting on it sits at
        // 1.2.
        Assert.Equal(1.2f, ball.Transform.Position.Y, 0.1f);
    }
}
