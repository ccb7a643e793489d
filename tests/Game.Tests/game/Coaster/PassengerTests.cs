/*
 * Checks what happens to a coaster passenger on contact: wounds, the burst into pieces, the trail
 * of splatters, the fall out of sight and the reset into the seat. One test drops a rider onto
 * real ground to prove which layers wound; the others mostly call Wound on the rider from Rider()
 * with exact speeds. Pieces and splatters collect in the effects manager's spawnedGore, where the
 * tests count them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Game.Coaster;

public sealed class PassengerTests : IDisposable
{
    /// <summary>
    /// At 0.02 seconds a frame, 50 frames make one second; the waits in the tests rely on this.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly EngineHarness host = new(Frame);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(CollisionRelay.WoundingLayer, true)]
    [InlineData(0, false)]
    [InlineData(RollercoasterCart.CrashedLayer, false)]
    [InlineData(13, false)]
    public void OnlyContactsWithWoundingSurfaces_Wound(int layer, bool wounded)
    {
        var fx = RideFixture.Effects();
        // Marking the template marks each copy spawned from it, so counting probes counts the
        // effects played.
        fx.deathFX.template!.AddComponent<EffectProbe>();
        RideFixture.Ground(layer);
        var passenger = RideFixture.Passenger("Rider", wake: true);
        passenger.Transform.Position = new Vector3(1, 3, 2);
        // A kinematic body would hang in place; this lets the rider fall onto the ground.
        passenger.hips!.IsKinematic = false;
        var gore = passenger.hips.GetComponent<PassengerGore>()!;

        host.StepFrames(100);

        var deaths = EngineObject.FindObjectsOfType<EffectProbe>().Select(p => p.Transform.Position).ToList();
        Assert.Equal(wounded, gore.firstHit);
        Assert.Equal(wounded, gore.health < PassengerGore.FullHealth);
        Assert.Equal(wounded ? 1 : 0, deaths.Count);
        if (wounded)
        {
            // At the fixed height, over a point of the hips' box.
            Assert.Equal(1.5f, deaths[0].Y);
            Assert.Equal(new Vector3(1, 1.5f, 2), deaths[0], new VectorComparer(0.4f));
        }
    }

    /// <summary>
    /// Full health is 100 and a contact takes half its speed: 20 leaves 90, and 200.5 leaves -0.25.
    /// Exactly 0, from 200, does not burst yet.
    /// </summary>
    [Theory]
    [InlineData(20, 90, false)]
    [InlineData(200, 0, false)]
    [InlineData(200.5f, -0.25f, true)]
    public void AContact_TakesHalfItsRelativeSpeed_AndBurstsBelowZero(float relativeSpeed, float health, bool bursts)
    {
        var (gore, fx) = Rider();
        gore.Wound(new Vector3(0, 1, 5), relativeSpeed);

        Assert.Equal(health, gore.health, 3);
        Assert.Equal(bursts, gore.isGored);
        Assert.Equal(bursts, fx.spawnedGore.Count is >= 5 and <= 7);
        // The range check above would also accept a few stray pieces, so the rows without a burst
        // must show none at all.
        if (!bursts)
        {
            Assert.Empty(fx.spawnedGore);
        }
    }

    /// <summary>
    /// Each contact costs 5. Two frames are 0.04 seconds, so the second contact is ignored and 95
    /// remains; six frames are 0.12 seconds, so it counts and 90 remains.
    /// </summary>
    [Theory]
    [InlineData(2, 95)]
    [InlineData(6, 90)]
    public void Damage_IsTakenAtMostOnceATenthOfASecond(int framesApart, float health)
    {
        var (gore, _) = Rider();
        gore.Wound(Vector3.Zero, 10);
        host.StepFrames(framesApart);
        gore.Wound(Vector3.Zero, 10);

        Assert.Equal(health, gore.health, 3);
    }

    [Fact]
    public void ABurst_ThrowsPiecesUpward_AndTakesEachLimbOrLeavesIt()
    {
        var (gore, fx) = Rider();
        gore.Wound(new Vector3(0, 1, 5), 300);

        Assert.All(fx.spawnedGore, piece =>
        {
            var v = piece.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(0f, v.X, 4);
            Assert.InRange(v.Y, 2, 4);
            Assert.Equal(new Vector3(0, 1, 5), piece.Transform.Position);
        });
        var animator = gore.passenger!.animator!;
        // Whether a limb is lost varies, so a scale of zero or of one is accepted, but nothing
        // between.
        Assert.All(RollercoasterPassenger.LimbBones, bone =>
            Assert.Contains(animator.GetBoneTransform(bone)!.LocalScale, new[] { Vector3.Zero, Vector3.One }));
    }

    [Fact]
    public void ABurstPassenger_IgnoresFurtherContacts_ButItsTrailSplattersSixTimes()
    {
        var (gore, fx) = Rider();
        gore.Wound(new Vector3(0, 1, 5), 300);
        var pieces = fx.spawnedGore.Count;
        // Ten frames are 0.2 seconds, longer than the pause between damages, so only the burst
        // itself can be why the next contact is ignored. Health stays at 100 - 150 = -50.
        host.StepFrames(10);
        gore.Wound(new Vector3(0, 1, 5), 300);
        host.StepFrames(100);

        Assert.Equal(-50f, gore.health, 3);
        // Pieces have a rigidbody and splatters don't, which is how the two are told apart in the
        // shared list.
        Assert.Equal(pieces, fx.spawnedGore.Count(g => g.GetComponent<Rigidbody>() != null));
        var splatters = fx.spawnedGore.Where(g => g.GetComponent<Rigidbody>() == null).ToList();
        Assert.Equal(6, splatters.Count);
        Assert.All(splatters, s => Assert.Equal(PassengerGore.TrailHeight, s.Transform.Position.Y, 4));
    }

    [Fact]
    public void AFallenPassenger_IsHiddenAndFrozen_AndTheResetSeatsItWholeAgain()
    {
        var ride = RideFixture.Scene(RideFixture.Straight());
        host.Step();
        var passenger = ride.Coaster.passengers.Single();
        var seat = passenger.Transform.Parent;
        // The seat and the local poses are recorded before the fall, since the reset is checked
        // against them.
        var local = passenger.Transform.LocalPosition;
        var hipsLocal = passenger.hips!.Transform.LocalPosition;
        var look = passenger.model!;
        Assert.Equal([look], passenger.characterModels.Where(m => m.ActiveSelf));

        GameEvents.EnterGameplay();
        passenger.Eject(new Vector3(0, -40, 0), Vector3.Zero);
        var head = passenger.animator!.GetBoneTransform(HumanBodyBones.Head)!;
        // Imitates a lost limb, so that the reset has a scale to restore.
        head.LocalScale = Vector3.Zero;
        host.StepFrames(50);

        Assert.True(passenger.isDisabled);
        Assert.False(look.ActiveSelf);
        Assert.All(passenger.bodies, b => Assert.True(b.IsKinematic));
        var frozenAt = passenger.hips.Transform.Position;
        // More frames after the freeze show that the body really stays put.
        host.StepFrames(10);
        Assert.Equal(frozenAt, passenger.hips.Transform.Position);

        GameEvents.EnterReset();

        // Nothing is stepped after the reset event, so the whole recovery must happen inside it.
        Assert.False(passenger.isDisabled);
        Assert.Same(seat, passenger.Transform.Parent);
        Assert.Equal(local, passenger.Transform.LocalPosition, new VectorComparer(1e-4f));
        Assert.Equal(hipsLocal, passenger.hips.Transform.LocalPosition, new VectorComparer(1e-4f));
        Assert.Equal(Vector3.One, head.LocalScale);
        Assert.True(passenger.animator.Enabled);
        Assert.True(look.ActiveSelf);
        Assert.All(passenger.bodies, b => Assert.True(b.IsKinematic));
    }

    [Fact]
    public void CleaningTheGore_ReleasesEachPieceOnce_AndSkipsThoseAlreadyBack()
    {
        var fx = RideFixture.Effects();
        FXManager.MakeGore(Vector3.Zero, Vector3.UnitY);
        FXManager.MakeGore(Vector3.Zero, Vector3.UnitY);
        FXManager.MakeBloodSplatter(Vector3.Zero);
        // Entering one piece twice and releasing another beforehand sets up both ways a piece
        // could go back to its pool twice. Cleaning must leave nothing in use and log no warning
        // or error.
        fx.spawnedGore.Add(fx.spawnedGore[0]);
        PoolManager.ReleaseObject(fx.spawnedGore[1]);

        FXManager.CleanGore();

        Assert.Empty(fx.spawnedGore);
        Assert.All(fx.goreFX.Concat(fx.bloodFX), slot => Assert.Equal(0, PoolManager.GetPoolCounts(slot.template!).inUse));
        Assert.Equal([], host.Log.Messages(LogLevel.Warning).ToArray());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The effects are created before the passenger, and the gore component is found on the hips.
    /// The 30 frames come to 0.6 seconds.
    /// </summary>
    private (PassengerGore Gore, FXManager Fx) Rider()
    {
        var fx = RideFixture.Effects();
        var passenger = RideFixture.Passenger("Rider", wake: true);

        // Past the first half second, so the first contact also lays a trail.
        host.StepFrames(30);
        return (passenger.hips!.GetComponent<PassengerGore>()!, fx);
    }

    /// <summary>Marks the copies of an effect, so the test can find where each played.</summary>
    private sealed class EffectProbe : Behaviour
    {
    }
}
