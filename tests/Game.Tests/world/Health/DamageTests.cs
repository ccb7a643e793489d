/*
 * Covers Damage.DealDamage from the dealer's stats to the effects on the targets: random stun,
 * critical and double hits, life steal, weakening, fire and ice, and area damage. CombatFixture
 * supplies dealers, targets, hitbox settings and floating texts, and a test reads health, affects,
 * the returned result and the log. A Damage instance can be dealt only once, so each hit needs a
 * new one. Area hits also need the game settings, because the hitbox mask comes from there.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.World.Health;

public sealed class DamageTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void DealDamage_DrawsStunThenCriticalThenDouble_OnlyWhereTheirConditionHolds(int seed, bool allowCritical)
    {
        // A critical multiplies by 10 × (1 + 50 / 100) = 15 and a double hit by 2. The largest
        // result is 40 × 15 × 2 = 1,200, so a target with 10,000 health is never clamped and the
        // exact loss can be read.
        var dealer = CombatFixture.Dealer(("stun.chance", 30), ("critical.chance", 60), ("critical.damage", 50), ("double.damage.chance", 90), ("life.steal", 20), ("weaken", 10));
        dealer.health!.SetHealth(50);
        var target = CombatFixture.Target(10_000);

        // Replays the draws in the order they must be made; a skipped critical makes no draw.
        GameRandom.InitState(seed);
        // A roll succeeds when the chance is at least the number drawn, so a chance of 100 cannot
        // fail.
        var stunned = 30 >= GameRandom.Range(0f, 100f);
        var critical = allowCritical && 60 >= GameRandom.Range(0f, 100f);
        var doubled = 90 >= GameRandom.Range(0f, 100f);
        var expected = 40 * (critical ? 15 : 1) * (doubled ? 2 : 1);
        // Seeding again makes DealDamage see the same numbers as the replay. If it drew in another
        // order, or drew for a critical that is not allowed, the later rolls would shift and some
        // seeds would disagree.
        GameRandom.InitState(seed);

        var result = Damage.DealDamage(dealer, new Damage(40) { allowCritical = allowCritical }, Vector3.Zero, target);

        Assert.Equal(critical, result.isCritical);
        Assert.Equal(10_000 - expected, target.health, 6);
        Assert.Equal(stunned, target.affects.HasAffect(DamageableAffects.Type.STUNNED, "weapon"));
        Assert.Equal(10, target.affects.GetHighestAffectValue(DamageableAffects.Type.WEAKENED));

        // Life steal is 20 % of the base before critical and double hits.
        Assert.Equal(58, dealer.health.health, 6);
    }

    [Fact]
    public void ACriticalHit_MultipliesByTenTimesTheMultiplier_AndShowsItsTexts()
    {
        // The culture is fixed because the number is shown with a group separator, and "3,000"
        // would be written differently elsewhere.
        using var culture = new CultureScope("en-US");
        CombatFixture.FloatingTexts();
        // Chances of 100 make both rolls certain, so no seed is needed: 100 × 15 × 2 = 3,000.
        var dealer = CombatFixture.Dealer(("critical.chance", 100), ("critical.damage", 50), ("double.damage.chance", 100));
        var target = CombatFixture.Target(10_000);

        var result = Damage.DealDamage(dealer, new Damage(100), Vector3.Zero, target);

        Assert.True(result.isCritical);
        Assert.Equal(10_000 - 3_000, target.health, 6);
        host.Step();
        Assert.Equal(["3,000", "CRITICAL HIT", "DOUBLE DPS"], CombatFixture.Texts().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AWeakenedDealer_DealsLessByItsHighestWeakening()
    {
        var dealer = CombatFixture.Dealer();
        // Only the stronger of the two weakenings counts: 40 × (1 - 0.5) = 20, which leaves 80.
        // Adding them up would leave 92, and taking the first would leave 72.
        dealer.health!.affects.ApplyAffect(null, DamageableAffects.Type.WEAKENED, 5, 30, "a");
        dealer.health.affects.ApplyAffect(null, DamageableAffects.Type.WEAKENED, 5, 50, "b");
        var target = CombatFixture.Target();

        Damage.DealDamage(dealer, new Damage(40), Vector3.Zero, target);

        Assert.Equal(80, target.health, 6);
    }

    [Fact]
    public void ADamageDealtTwice_LogsTheErrorAndDealsNothing()
    {
        var target = CombatFixture.Target();
        var damage = new Damage(30);
        // The first hit marks the instance as used. The second returns a result with no kills and
        // leaves the health at 70.
        Damage.DealDamage(null, damage, Vector3.Zero, target);
        Assert.Empty(host.Errors);

        var again = Damage.DealDamage(null, damage, Vector3.Zero, target);

        Assert.Equal(70, target.health);
        Assert.Empty(again.killed);
        Assert.Equal("You are re-using a Damage() instance, this is not recommended and the damage is not being dealt!", host.Errors.Single());
    }

    [Fact]
    public void AHitWithNoBaseDamage_StillSetsFireAndIce_AndTheFireBurnsOnRealTime()
    {
        var target = CombatFixture.Target();

        // The base damage is left at zero, so health is still full right after the call and only
        // the affects show the hit. Fire then takes 10 per second for one second, which gives the
        // 90 below.
        Damage.DealDamage(null, new Damage { fireDPS = 10, fireTime = 1, iceSlowPercent = 40, iceTime = 3 }, Vector3.Zero, target);

        Assert.Equal(100, target.health);
        Assert.True(target.affects.HasAffect(DamageableAffects.Type.ON_FIRE, "weapon"));
        Assert.Equal(40, target.affects.GetHighestAffectValue(DamageableAffects.Type.ICED));

        // Time scale does not slow it: the ticks run on real time.
        Time.TimeScale = 0;
        host.StepFrames(8);
        Assert.Equal(90, target.health, 6);
    }

    [Fact]
    public void AnAreaHit_SkipsTheDead_AndTheDealer_HitsEachModuleOnce_IncludingTheTarget_AndCollectsKills()
    {
        // Must come before the hit, since the area search takes its layer mask from these
        // settings.
        CombatFixture.Settings();
        var dealer = CombatFixture.Dealer();
        // The dealer gets a collider on the searched layer on purpose. Without it the search could
        // not find the dealer, and its full health would prove nothing.
        dealer.GameObject.Layer = CombatFixture.HitboxLayer;
        dealer.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        // Two colliders belong to one module, so the search can meet it twice. It must lose 10
        // from the direct hit and 20 from the area once, ending at 70 and not at 50.
        var target = CombatFixture.Target(100, new Vector3(0.5f, 0, 0), colliders: 2, name: "Primary");
        var weak = CombatFixture.Target(5, new Vector3(-0.5f, 0, 0), name: "Weak");
        var dead = CombatFixture.Target(10, new Vector3(0, 0, 0.5f), name: "Dead");
        dead.SetHealth(0);
        // Its collider reaches in to x = 1.3, within the radius of 1.5, but its own position at
        // 1.8 lies outside. Touching the area with a collider is not enough to be hurt.
        var outside = CombatFixture.Target(100, new Vector3(1.8f, 0, 0), name: "Edge");
        host.Step();

        var result = Damage.DealDamage(dealer, new Damage(10) { aoeRadius = 1.5f, aoeDamage = 20, aoeChance = 1 }, Vector3.Zero, target);

        Assert.Equal(70, target.health);
        Assert.Equal(0, weak.health);
        Assert.Equal(100, dealer.health!.health);
        Assert.Equal(100, outside.health);
        // The target that was dead beforehand must not appear here; only a module that this hit
        // brings to zero counts as a kill.
        Assert.Equal([weak], result.killed);
        Assert.Empty(host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnAreaHit_WithAnEmptyMask_WarnsOnce()
    {
        // A mask of 0 selects no layer, so even a target at the centre goes unhurt. The warning is
        // what tells this setup mistake apart from an area that is simply empty.
        CombatFixture.Settings(mask: 0);
        var near = CombatFixture.Target();
        host.Step();

        Damage.DealDamage(null, new Damage { aoeRadius = 2, aoeDamage = 5, aoeChance = 1 }, Vector3.Zero);

        Assert.Equal(100, near.health);
        Assert.Single(host.Log.Messages(LogLevel.Warning));
    }
}
