/*
 * Checks how an effects manager prepares its slots and what each creation mode does when an effect
 * is played. The fixtures fill slots on an inactive object and then activate it, so the wake step
 * initializes them with the template and mode already set. Initialization swaps the slot's
 * template for a private copy and adjusts that copy's particle systems to the mode. Plays come
 * either directly through a slot or through the static Make calls, which reach the slots of the
 * current manager instance. Frames are then stepped to see whether the played object is destroyed,
 * returned to its pool or kept.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using static Game.Tests.Toolkit.Effects.EffectFixtures;
using static Tolm.Core.BaseFXManager;

namespace Game.Tests.Toolkit.Effects;

public sealed class BaseFXManagerTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SlotWithoutTemplate_LogsOnWake_AndEveryPlayLogsNotInitialized()
    {
        var fx = Manager(_ => { });

        // Each slot that the base wake step initializes reports its missing template once, so
        // giving the base manager another such slot changes this count.
        Assert.Equal(7, host.Errors.Count(e => e == "An effect was not initialized because it has no template set"));
        Assert.False(fx.hitParticle.isInitialized);

        // Playing an unprepared slot logs on each call rather than once, and does not throw. With
        // no template to name, the message says (NULL).
        MakeHitParticle(Vector3.One);
        MakeHitParticle(Vector3.One);
        Assert.Equal(
            2,
            host.Errors.Count(e => e == "The effect (NULL) was not initialized! Remember to call Initialize() on your custom FX"));
    }

    [Fact]
    public void SlotNeverInitialized_NamesItsTemplate_InTheError()
    {
        // Built outside a manager, so nothing has called Initialize. The template is set, which
        // lets the error name it, and Play returns null.
        var slot = new PositionEffect { template = Sparks("Dust") };

        Assert.Null(slot.Play(Vector3.Zero));
        Assert.Contains("The effect Dust was not initialized! Remember to call Initialize() on your custom FX", host.Errors);
    }

    [Fact]
    public void Initialize_KeepsAPrivateInactiveCopyUnderTheManager_AndCachesItsParticles()
    {
        var template = Sparks();
        var fx = Manager(f => Slot(f.hitParticle, template, CreationMode.INSTANTIATE));

        // After the wake step the slot's template field holds the copy, not the object assigned by
        // the fixture. Changes made for a creation mode therefore do not reach the caller's
        // template.
        var copy = fx.hitParticle.template!;
        Assert.NotSame(template, copy);
        Assert.Same(fx.Transform, copy.Transform.Parent);
        Assert.False(copy.ActiveSelf);
        Assert.Same(copy.GetComponent<ParticleSystem>(), fx.hitParticle.rootParticles);
        // The root system and its glow child.
        Assert.Equal(2, fx.hitParticle.cachedParticles.Count);
        Assert.Same(fx, BaseFXManager.instance);
    }

    [Fact]
    public void Instantiate_PlaysAFreshCopyAtThePosition_ThatDestroysItselfWhenItsParticlesStop()
    {
        var fx = Manager(f => Slot(f.hitParticle, Sparks(), CreationMode.INSTANTIATE));
        var root = fx.hitParticle.rootParticles!;
        // The fixture's template has no stop action, so Destroy was set during initialization.
        // Only the root plays on awake; the child does not, yet the check further down finds both
        // playing after Play, so the root starts the child.
        Assert.Equal(ParticleSystemStopAction.Destroy, root.StopAction);
        Assert.True(root.PlayOnAwake);
        Assert.False(fx.hitParticle.cachedParticles[1].PlayOnAwake);

        var made = fx.hitParticle.Play(new Vector3(1, 2, 3))!;

        Assert.Null(made.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), made.Transform.Position);
        Assert.True(made.ActiveInHierarchy);
        Assert.All(made.GetComponentsInChildren<ParticleSystem>(), s => Assert.True(s.IsPlaying));

        host.StepFrames(8);
        // The local variable still holds its reference after the object is destroyed, so the check
        // must go through the engine's own == operator. Assert.Null would look at the reference
        // and fail.
        Assert.True(made == null);
        Assert.True(fx.hitParticle.template != null);
        Assert.DoesNotContain(host.Log.Entries, e => e.Exception != null);
    }

    [Fact]
    public void Pooled_WarnsAndFixesTheStopAction_WarmsThePool_AndCopiesReleaseThemselvesWhenTheyStop()
    {
        var fx = Manager(f => Slot(f.hitParticle, Sparks("Spark", stopAction: ParticleSystemStopAction.Callback), CreationMode.INSTANTIATE_POOLED, 4));
        var copy = fx.hitParticle.template!;

        // Set to "destroy" a moment before, so the warning comes whatever the template had.
        Assert.Contains(
            "The particles of Spark(Clone) had no stop callback and would not have worked with the pool; fixed at run time",
            host.Log.Messages(LogLevel.Warning));
        Assert.Equal(ParticleSystemStopAction.Callback, fx.hitParticle.rootParticles!.StopAction);
        Assert.NotNull(copy.GetComponent<ParticlePoolRelease>());
        // The pair is objects in use, then objects created. One play turns (0, 4) into (1, 4), not
        // (1, 3), so the second number includes those handed out.
        Assert.Equal((0, 4), PoolManager.GetPoolCounts(copy));

        var made = fx.hitParticle.Play(new Vector3(0, 1, 0))!;
        Assert.Same(fx.Transform, made.Transform.Parent);
        Assert.True(made.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 1, 0), made.Transform.Position);
        Assert.Equal((1, 4), PoolManager.GetPoolCounts(copy));

        host.StepFrames(8);
        Assert.False(made.ActiveSelf);
        Assert.True(made != null);
        Assert.Equal((0, 4), PoolManager.GetPoolCounts(copy));
        // The released object is handed out again by the next play although three others are idle,
        // which shows reuse rather than a new copy.
        Assert.Same(made, fx.hitParticle.Play(Vector3.Zero));
    }

    [Fact]
    public void Pooled_WithoutRootParticles_WarmsWithoutTheFix_AndItsObjectsStayOut()
    {
        var child = Sparks();
        // Sparks returns an inactive object, and inactive descendants are not cached. The child is
        // switched on so that the slot does have particles, just none on its root.
        child.SetActive(true);
        var template = Plain("Holder");
        child.Transform.SetParent(template.Transform, false);
        var fx = Manager(f => Slot(f.hitParticle, template, CreationMode.INSTANTIATE_POOLED, 2));

        Assert.Empty(host.Log.Messages(LogLevel.Warning));
        Assert.Null(fx.hitParticle.template!.GetComponent<ParticlePoolRelease>());
        Assert.Equal((0, 2), PoolManager.GetPoolCounts(fx.hitParticle.template));

        fx.hitParticle.Play(Vector3.Zero);
        host.StepFrames(8);
        // Nothing on the root can report that the particles stopped, so the object still counts as
        // in use after the time in which a normal pooled effect has returned.
        Assert.Equal((1, 2), PoolManager.GetPoolCounts(fx.hitParticle.template));
    }

    [Fact]
    public void CacheAndPlay_TwoPlaysInOneFrame_MoveTheOneCopyToTheSecondPosition_AndReturnNothing()
    {
        var template = Sparks();
        // Looping is switched on so that the checks below prove initialization turns it off on the
        // copy; the fixture's default would pass without any work.
        template.GetComponent<ParticleSystem>()!.Looping = true;
        var fx = Manager(f => Slot(f.collectStartEffect, template, CreationMode.CACHE_AND_PLAY));
        var slot = fx.collectStartEffect;
        var copy = slot.template!;
        Assert.True(copy.ActiveInHierarchy);
        Assert.All(slot.cachedParticles, s =>
        {
            Assert.False(s.PlayOnAwake || s.Looping || s.IsPlaying);
            Assert.Equal(ParticleSystemStopAction.None, s.StopAction);
            // The single copy is moved for each play. World simulation space keeps particles
            // already emitted where they were instead of dragging them to the new position.
            Assert.Equal(ParticleSystemSimulationSpace.World, s.SimulationSpace);
        });

        // No object is created for a play in this mode, so there is none to return to the caller.
        Assert.Null(slot.Play(new Vector3(1, 0, 0)));
        MakeCollectStartEffect(new Vector3(5, 0, 0));

        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.All(slot.cachedParticles, s => Assert.True(s.IsPlaying));
        host.StepFrames(8);
        Assert.True(copy != null);
    }

    [Fact]
    public void CacheAndEmit_EmitsEachSystemsFirstBurst_AndNothingForSystemsWithoutBursts()
    {
        var template = Sparks(burst: 3);
        var quiet = new GameObject("Quiet").AddComponent<ParticleSystem>();
        quiet.Transform.SetParent(template.Transform, false);
        var fx = Manager(f => Slot(f.bloodHitParticle, template, CreationMode.CACHE_AND_EMIT));
        var slot = fx.bloodHitParticle;
        // The root's burst is 3, the glow child has twice that, and the system without bursts gets
        // 0, so the amounts stay aligned by index with the cached systems.
        Assert.Equal([3, 6, 0], slot.cachedParticleEmissionAmounts);

        MakeBloodHitParticle(new Vector3(0, 0, 2));
        MakeBloodHitParticle(new Vector3(0, 0, 4));

        Assert.Equal(new Vector3(0, 0, 4), slot.template!.Transform.Position);
        // Two emissions add up: 2 * 3, 2 * 6 and 0. Emitting does not start the systems, so their
        // own timelines stay stopped.
        Assert.Equal([6, 12, 0], slot.cachedParticles.Select(s => s.ParticleCount));
        Assert.All(slot.cachedParticles, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void InactiveDescendants_AreNotCached()
    {
        var template = Sparks();
        var hidden = new GameObject("Hidden").AddComponent<ParticleSystem>();
        hidden.Transform.SetParent(template.Transform, false);
        hidden.GameObject.SetActive(false);

        var fx = Manager(f => Slot(f.meleeHitParticle, template, CreationMode.CACHE_AND_EMIT));

        // Root and glow only; the hidden system is attached to the template but left out.
        Assert.Equal(2, fx.meleeHitParticle.cachedParticles.Count);
    }

    [Theory]
    [InlineData(CreationMode.INSTANTIATE)]
    [InlineData(CreationMode.INSTANTIATE_POOLED)]
    public void FloatingText_SetsTheTextAndColour_OfTheFirstTextInThePlayedObject(CreationMode mode)
    {
        var template = Plain("Floating");
        var label = new GameObject("Label").AddComponent<TextMesh>();
        label.Transform.SetParent(template.Transform, false);
        Manager(f => Slot(f.floatingText, template, mode));

        MakeFloatingText(new Vector3(0, 3, 0), "+25", new Color(1, 0.8f, 0));

        // Selecting by the new text picks out the played object, whatever other labels the search
        // returns. The label sits on a child, so the manager has to look below the root to find
        // it.
        var shown = EngineObject.FindObjectsOfType<TextMesh>().Single(t => t.Text == "+25");
        Assert.Equal(new Color(1, 0.8f, 0), shown.Color);
        Assert.Equal(new Vector3(0, 3, 0), shown.Transform.Position);
        Assert.Empty(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void FloatingText_InACacheMode_Warns_ThatItCannotBeSetUp()
    {
        Manager(f => Slot(f.floatingText, Sparks(), CreationMode.CACHE_AND_PLAY));

        // A cache mode play returns no object, so there is nothing to write the text and colour
        // to. The manager warns instead of failing.
        MakeFloatingText(Vector3.Zero, "hi", Color.White);

        Assert.Contains(
            "The floating text effect must use INSTANTIATE or INSTANTIATE_POOLED to be set up after it plays",
            host.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The direction (0, 0, 2) is not of unit length, and the line still ends 100 away rather than
    /// 200, so it is normalized first. A zero direction must give a line whose two ends coincide,
    /// not NaN coordinates.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void WeaponTracer_DrawsAHundredMetresAlongTheDirection_InItsOwnColour(float dx, float dy, float dz, float ex, float ey, float ez)
    {
        var template = Plain("Tracer");
        var sharedMaterial = new Material(Color.White);
        template.AddComponent<LineRenderer>().SharedMaterial = sharedMaterial;
        Manager(f => Slot(f.weaponTracer, template, CreationMode.INSTANTIATE));
        var pos = new Vector3(1, 1, 1);

        MakeWeaponTracer(pos, new Vector3(dx, dy, dz), new Color(1, 0, 0));

        // Single also relies on the search leaving out the inactive template and the manager's
        // inactive copy, which carry line renderers too.
        var line = EngineObject.FindObjectsOfType<LineRenderer>().Single();
        Assert.Equal(pos, line.GetPosition(0));
        Assert.Equal(pos + new Vector3(ex, ey, ez), line.GetPosition(1));
        Assert.Equal(new Color(1, 0, 0), line.ActiveMaterial!.Color);
        // The tint must go to the line's own material. Writing to the shared one would recolour
        // everything that uses it.
        Assert.Equal(Color.White, sharedMaterial.Color);
    }

    [Fact]
    public void StaticCalls_WithoutAManager_DoNothing()
    {
        // Other tests in this class set the static instance, so this needs it to hold no live
        // manager here. A missing manager is silent, unlike an uninitialized slot, which logs an
        // error.
        MakeHitParticle(Vector3.Zero);
        MakeFloatingText(Vector3.Zero, "x", Color.White);
        MakeWeaponTracer(Vector3.Zero, Vector3.UnitZ, Color.White);

        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void GameManager_RunsTheBaseWakeStepFirst_AndInitialisesItsOwnSlots()
    {
        var fx = Manager<GameFXManager>(f =>
        {
            Slot(f.hitParticle, Sparks(), CreationMode.CACHE_AND_EMIT);
            Slot(f.confetti, Sparks("Confetti"), CreationMode.INSTANTIATE);
        });

        // The flag is recorded right after the base wake step returns, and is true only if the
        // instance and the base slots were ready by then. The derived manager initializes its
        // extra slot itself.
        Assert.True(fx.baseRanFirst);
        Assert.True(fx.confetti.isInitialized);
        Assert.NotNull(fx.confetti.Play(Vector3.Zero));
    }
}
