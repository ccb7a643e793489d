/*
 * Runs particle systems inside a test engine and checks when they emit, when they report having
 * stopped and where their particles are drawn. Time passes only through Step and StepFrames, in
 * steps of 0.02 s, so the expected counts follow from adding up steps. Each test creates its
 * engine first, builds systems with Burst and then overrides only the settings it is about.
 * StopListener stands beside a system to record the callback that one of the stop actions makes.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void AFinishedSystemsLastParticleDying_NotifiesOnce_AndAppliesItsStopAction(ParticleSystemStopAction action)
    {
        using var engine = TestEngines.Create();
        var system = Burst(action);
        var listener = system.GameObject.AddComponent<StopListener>();
        var stopped = 0;
        system.Stopped += _ => stopped++;

        // Five steps reach 0.1 s, inside both the 0.2 s duration and the 0.3 s lifetime, so the
        // burst is still alive. The 40 steps below bring the time to 0.9 s, well past both.
        engine.StepFrames(5, 0.02);
        Assert.Equal(0, stopped);
        Assert.True(system.ParticleCount > 0);
        engine.StepFrames(40, 0.02);

        Assert.Equal(1, stopped);
        // A destroyed object has to compare equal to null here. The checks below go through
        // GameObject, so they are left out for Destroy.
        Assert.Equal(action == ParticleSystemStopAction.Destroy, system.GameObject == null);
        if (action != ParticleSystemStopAction.Destroy)
        {
            Assert.Equal(action != ParticleSystemStopAction.Disable, system.GameObject!.ActiveSelf);
            // The Stopped event comes with each of the four actions, but the method on the
            // neighbouring component is called for Callback alone.
            Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.calls);
            Assert.False(system.IsPlaying);
        }
    }

    [Fact]
    public void AStoppedSystemWhoseParticlesAreCleared_NotifiesAtOnce()
    {
        using var engine = TestEngines.Create();
        var system = Burst(ParticleSystemStopAction.None);
        // A looping system does not end by itself, so the one notification can come only from the
        // Stop call.
        system.Looping = true;
        var stopped = 0;
        system.Stopped += _ => stopped++;
        engine.StepFrames(2, 0.02);

        // No engine step follows, so the event and the empty particle count must both result from
        // the call itself.
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(1, stopped);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Bursts_FireOncePerCycle_AndAgainWhenLooping()
    {
        using var engine = TestEngines.Create();
        var system = Burst(ParticleSystemStopAction.None);
        system.Looping = true;
        // The cycle ends between two steps: four steps reach 0.08 s, the fifth 0.10 s. The count
        // is therefore 5 after one step, still 5 after four and 10 after six. The long lifetime
        // below keeps the first burst alive so that the two add up.
        system.Duration = 0.09f;
        system.StartLifetime = 10;

        engine.Step(0.02);
        Assert.Equal(5, system.ParticleCount);
        engine.StepFrames(3, 0.02);
        Assert.Equal(5, system.ParticleCount);
        engine.StepFrames(2, 0.02);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Emit_AddsParticlesAtOnce_EvenWhenNotPlaying()
    {
        using var engine = TestEngines.Create();
        var system = Burst(ParticleSystemStopAction.None);
        // Stopped before the first step, so the burst never fires and the seven particles are
        // those of Emit. The handler is added after this call and hears only what comes later.
        system.Stop();
        system.StopAction = ParticleSystemStopAction.Destroy;
        system.Stopped += _ => Assert.Fail("emitting alone never plays the system");

        system.Emit(7);
        Assert.Equal(7, system.ParticleCount);
        // 0.6 s is twice the lifetime, so the emitted particles have died. Their death must
        // neither notify nor apply the Destroy action.
        engine.StepFrames(30, 0.02);

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.GameObject != null);
    }

    [Fact]
    public void WorldParticles_StayBehind_WhileLocalOnesMoveWithTheObject()
    {
        using var engine = TestEngines.Create();
        var camera = TestEngines.Camera(new Vector3(0, 0, -20), Quaternion.Identity);
        var world = Burst(ParticleSystemStopAction.None);
        world.SimulationSpace = ParticleSystemSimulationSpace.World;
        var local = Burst(ParticleSystemStopAction.None);
        foreach (var s in new[] { world, local })
        {
            // Without speed or radius a particle stays exactly where it was emitted, so its drawn
            // position depends on the simulation space alone.
            s.StartSpeed = 0;
            s.ShapeRadius = 0;
            s.StartLifetime = 10;
        }

        // The burst must be emitted at the origin before the objects move, or both systems would
        // draw at the same place.
        engine.Step(0.02);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        engine.Step(0.02);

        var pass = TestEngines.PassOf(engine, camera);
        var worldDraw = pass.Particles.Single(p => ReferenceEquals(p.System, world));
        var localDraw = pass.Particles.Single(p => ReferenceEquals(p.System, local));
        Assert.Equal(Vector3.Zero, worldDraw.Positions[0], new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(5, 0, 0), localDraw.Positions[0], new VectorComparer(1e-4f));
    }

    [Fact]
    public void PlayAndStop_ReachTheChildSystems()
    {
        using var engine = TestEngines.Create();
        var parent = Burst(ParticleSystemStopAction.None);
        var child = Burst(ParticleSystemStopAction.None);
        child.Transform.SetParent(parent.Transform);
        parent.Stop();
        child.Stop();

        parent.Play();
        Assert.True(child.IsPlaying);
        // Leaves the child emitting, which shows that the Stop below, with its default argument,
        // is what reaches it.
        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        parent.Stop();
        Assert.False(child.IsEmitting);
    }

    [Fact]
    public void PlayOnWake_RestartsTheSystemEachTimeItsObjectIsActivated()
    {
        using var engine = TestEngines.Create();
        var system = Burst(ParticleSystemStopAction.Disable);
        engine.StepFrames(40, 0.02);
        Assert.False(system.GameObject.ActiveSelf);

        system.GameObject.SetActive(true);
        Assert.True(system.IsPlaying);
        // The first run's particles are gone by now, so a count of 5 means that activation started
        // the burst afresh.
        engine.Step(0.02);
        Assert.Equal(5, system.ParticleCount);
    }

    /// <summary>A system that plays 0.2 s once, bursts 5 particles of 0.3 s at its start, and nothing else.</summary>
    private static ParticleSystem Burst(ParticleSystemStopAction action)
    {
        var system = new GameObject("Burst").AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.2f;
        system.StartLifetime = 0.3f;
        system.RateOverTime = 0;
        system.Bursts.Add(new ParticleSystem.Burst(0, 5));
        system.StopAction = action;
        return system;
    }

    /// <summary>
    /// The callback is a plain public method and no override, so the compiler does not check its
    /// name against the engine.
    /// </summary>
    private sealed class StopListener : Behaviour
    {
        public int calls;

        public void OnParticleSystemStopped() => calls++;
    }
}
