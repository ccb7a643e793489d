using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>
    /// A step writes a ragdoll's bodies parents first and marks what hangs below each once: every bone and every
    /// piece below still gets its new world pose and a new version, read between the writes or only afterwards.
    /// </summary>
    [Fact]
    public void TumblingRagdoll_MovesEveryTransformBelowItsBodies()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground(top: 0, thickness: 4, size: 600);
        var bodies = TestRagdoll.Build(new Vector3(0, 1.5f, 0));
        var pieces = bodies.Select(b => new GameObject("piece").Transform).ToList();
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].SetParent(bodies[i].Transform, false);
            pieces[i].LocalPosition = new Vector3(0, 0.1f, 0.05f);
        }

        scene.Step();
        foreach (var body in bodies)
        {
            body.IsKinematic = false;
            body.Velocity = new Vector3(0, 2, 6);
        }

        bodies[0].AngularVelocity = new Vector3(6, 2, 0);
        for (var frame = 0; frame < 30; frame++)
        {
            var versions = pieces.Select(p => p.Version).ToList();
            scene.Step();
            for (var i = 0; i < pieces.Count; i++)
            {
                var expected = bodies[i].Position + Vector3.Transform(new Vector3(0, 0.1f, 0.05f), bodies[i].Rotation);
                Assert.True(Vector3.Distance(expected, pieces[i].Position) < 1e-4f, $"{bodies[i].Name}'s piece at frame {frame}");
                Assert.NotEqual(versions[i], pieces[i].Version);
            }
        }
    }

    [Fact]
    public void Ragdoll_ThrownAt25MetresPerSecondOntoThickGround_ComesToRestWithinTenSeconds()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Ground(top: 0, thickness: 4, size: 600);
        var bodies = TestRagdoll.Build(new Vector3(0, 1.5f, 0));
        scene.Step();
        Assert.InRange(bodies.Count, 10, 15);

        var throwVelocity = Vector3.Normalize(new Vector3(0, -0.3f, 1)) * 25;
        foreach (var body in bodies)
        {
            body.IsKinematic = false;
            body.Velocity = throwVelocity;
        }

        bodies[0].AngularVelocity = new Vector3(6, 2, 0);
        var previous = TestRagdoll.Centre(bodies);
        var lastMoving = 0f;
        for (var frame = 1; frame <= 600; frame++)
        {
            scene.Step();
            var centre = TestRagdoll.Centre(bodies);
            var speed = Vector3.Distance(centre, previous) / PhysicsTestScene.Frame;
            previous = centre;
            if (speed >= 0.1f)
            {
                lastMoving = frame * PhysicsTestScene.Frame;
            }
        }

        // Resting means the centre stays under 0.1 m/s from then on, not a still moment mid-tumble.
        Assert.True(lastMoving <= 10, $"still moving at {lastMoving} s");
        Assert.True(lastMoving > 0.5f, "never moved");
        Assert.True(previous.Y is > 0 and < 1, $"rests on the ground, centre at {previous}");
        Assert.True(previous.Z > 5, $"travelled, centre at {previous}");

        // Joined parts stay together: no limb flew off its socket.
        foreach (var body in bodies)
        {
            Assert.True(Vector3.Distance(body.Transform.Position, bodies[0].Transform.Position) < 1.5f, body.Name);
        }
    }
}
