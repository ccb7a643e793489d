/*
 * Checks what trigger colliders report and when queries see them. Each test opens a
 * PhysicsTestScene, places a trigger at the origin, and for the callback tests attaches a
 * PhysicsRecorder that logs the messages its object receives. Messages come from stepping the
 * scene, so the recorder is added before the first step and the log is read after the last. The
 * query test needs no steps and asks Engine.Physics directly.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    public enum Ending
    {
        Leave,
        DisableTrigger,
        DestroyTrigger,
        DeactivateVisitor,
    }

    [Theory]
    [InlineData(Ending.Leave)]
    [InlineData(Ending.DisableTrigger)]
    [InlineData(Ending.DestroyTrigger)]
    [InlineData(Ending.DeactivateVisitor)]
    public void Trigger_ReportsEnterOnce_StayWhileInside_AndExit(Ending ending)
    {
        using var scene = new PhysicsTestScene();
        var zone = new GameObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 2;
        sphere.IsTrigger = true;
        var zoneLog = zone.AddComponent<PhysicsRecorder>();
        var visitor = PhysicsTestScene.Box(new Vector3(-5, 0, 0), Vector3.One, kinematic: true);
        var visitorLog = visitor.GameObject.AddComponent<PhysicsRecorder>();

        // The visitor goes from x = -5 to 0 in 25 steps of 0.2. Its centre crosses the sphere's
        // surface at x = -2 on step 15, which leaves at least ten steps inside, enough for the
        // more than five stays asserted below.
        for (var i = 0; i < 25; i++)
        {
            visitor.Transform.Position += new Vector3(0.2f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, visitorLog.Count("trigger-enter"));
        // Assert.Single fails unless there is exactly one entry, so this also shows that the
        // repeated stays add nothing to TriggerOthers.
        Assert.Same(visitor.GetComponent<BoxCollider>(), Assert.Single(zoneLog.TriggerOthers));
        Assert.Same(sphere, Assert.Single(visitorLog.TriggerOthers));
        Assert.True(zoneLog.Count("trigger-stay") > 5);

        switch (ending)
        {
            case Ending.Leave:
                visitor.Transform.Position = new Vector3(10, 0, 0);
                break;
            case Ending.DisableTrigger:
                sphere.Enabled = false;
                break;
            case Ending.DestroyTrigger:
                EngineObject.Destroy(zone);
                break;
            case Ending.DeactivateVisitor:
                visitor.GameObject.SetActive(false);
                break;
        }

        // Three steps rather than one, so that an exit reported again on a later step would break
        // the counts of 1 below.
        scene.Step(3);

        // Both sides hear the exit: a leaving collider's own behaviours are still live when it goes.
        Assert.Equal(1, visitorLog.Count("trigger-exit"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        // With the exit as the last call, no stay may follow it, however the contact ended.
        Assert.Equal("trigger-exit", zoneLog.Calls[^1]);
    }

    [Fact]
    public void TwoVisitors_EachEnterOnce()
    {
        using var scene = new PhysicsTestScene();
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 4);
        box.IsTrigger = true;
        var log = zone.AddComponent<PhysicsRecorder>();
        PhysicsTestScene.Box(new Vector3(0, 0, 0), Vector3.One, kinematic: true);
        PhysicsTestScene.Box(new Vector3(1, 0, 0), Vector3.One, kinematic: true);

        scene.Step(5);

        Assert.Equal(2, log.Count("trigger-enter"));
        // Two enters could also come from one collider reported twice; the distinct count rules
        // that out.
        Assert.Equal(2, log.TriggerOthers.Distinct().Count());
    }

    [Fact]
    public void StaticColliders_DoNotEnterStaticTriggers_AndIgnoredLayersDoNotEnter()
    {
        using var scene = new PhysicsTestScene();
        // The rule is set before the first step, so the layer 4 box at the centre of the layer 3
        // zone is ignored from the start. The ground, with its top at 0.5, also lies within the
        // radius of 3 and covers the static case.
        Engine.Physics.IgnoreLayerCollision(3, 4);
        var zone = new GameObject("zone") { Layer = 3 };
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 3;
        var log = zone.AddComponent<PhysicsRecorder>();
        PhysicsTestScene.Ground(top: 0.5f);
        PhysicsTestScene.Box(Vector3.Zero, Vector3.One, layer: 4, kinematic: true);

        scene.Step(5);

        Assert.Empty(log.Calls);
    }

    [Fact]
    public void Triggers_AreInvisibleToQueries_UnlessAsked()
    {
        using var scene = new PhysicsTestScene();
        var zone = new GameObject("zone");
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;

        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(sphere, hit.Collider);
        // The ray starts at y = 5 and meets the top of the sphere at its default radius of 0.5,
        // hence 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 0.01f);
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1));
        Assert.Single(Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
    }
}
