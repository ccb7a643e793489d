/*
 * Exercises weapons from equipping through attack, damage, effects and the item panel. Most tests
 * go through an Equipped helper, which registers a template in the item database, creates an
 * instance from it and equips that on a fighter at the origin. An attack then runs against a
 * second fighter while the host steps frames, and the outcome is read from the target's health,
 * the effects in the scene and the events list, which records when control comes back to the
 * attacker.
 */
using System.Numerics;
using Engine;
using Game.Tests.Toolkit.Effects;
using Game.Tests.World.Items;
using Tolm.Core;
using Tolm.ItemSystem;

namespace Game.Tests.World.Weapons;

public sealed class WeaponTests : IDisposable
{
    private readonly TestEngine host = new();
    /// <summary>
    /// Filled by the callback passed to ExecuteAttack, so an empty list means control has not been
    /// returned yet.
    /// </summary>
    private readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The weapon keeps its default reach of 1, so a target at exactly 1.0 is hit and one at 1.01
    /// is not. Control must come back in both cases, since a miss that kept it would leave the
    /// attacker stuck.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.01f, false)]
    public void AnInstantAttack_HitsAtOnce_UpToItsReach_AndReturnsControlAfterItsDelay(float distance, bool hits)
    {
        var weapon = Equipped(w =>
        {
            w.damageTiming = Weapon.DamageTiming.INSTANT;
            w.animationSequence = "";
            w.delayAfterAttackFinished = 0.5f;
        }, ("damage", 10));
        var target = WeaponFixture.Fighter("target", new Vector3(0, 0, distance));
        host.Step();

        weapon.ExecuteAttack(target, () => events.Add("control"), checkAttackDistance: true);

        // Health is read before any further step, which proves that INSTANT damage lands inside
        // ExecuteAttack itself; 10 damage takes 100 to 90.
        Assert.Equal(hits ? 90 : 100, target.health!.health);
        // One frame falls short of the 0.5 s delay, and two more carry it past.
        host.Step();
        Assert.Empty(events);
        host.StepFrames(2);
        Assert.Equal(["control"], events);
    }

    /// <summary>
    /// Uses an untouched template to pin the defaults: damage waits for the animation's hit event
    /// at 0.5 s, and control waits for the end of the 1 s clip.
    /// </summary>
    [Fact]
    public void ADefaultWeapon_HitsOnThePunchesHitMoment_AndReturnsControlWhenItEnds()
    {
        ItemFixture.Database(WeaponFixture.Weapon());
        var weapon = (Weapon)ItemDatabase.CreateInstance("fist")!;
        Assert.Equal((1f, Weapon.DamageTiming.FROM_ANIMATION, "Punch", 0f), (weapon.attackDistance, weapon.damageTiming, weapon.animationSequence, weapon.delayAfterAttackFinished));
        var fighter = WeaponFixture.Fighter(stats: ("damage", 10));
        fighter.equipment!.EquipItem("weapon", weapon);
        var target = WeaponFixture.Fighter("target", new Vector3(3, 0, 0));
        host.Step();

        // The target stands 3 units away, beyond the reach of 1, and is still hit because the
        // distance check is switched off.
        weapon.ExecuteAttack(target, () => events.Add("control"), checkAttackDistance: false);
        Assert.Equal(100, target.health!.health);
        Assert.True(fighter.IsPlayingAnimation("Punch"));

        // Two frames reach the hit event but not the clip's end, so damage is done while control
        // is still held; three more frames finish the clip.
        host.StepFrames(2);
        Assert.Equal(90, target.health.health);
        Assert.Empty(events);
        host.StepFrames(3);
        Assert.Equal(["control"], events);
        Assert.Same(weapon, fighter.equipment.currentWeapon);
    }

    [Fact]
    public void AHolderDestroyedBeforeTheHit_DealsNothing_AndNeverReturnsControl()
    {
        var weapon = Equipped(null, ("damage", 10));
        var target = WeaponFixture.Fighter("target", new Vector3(0, 0, 1));
        host.Step();

        weapon.ExecuteAttack(target, () => events.Add("control"), checkAttackDistance: true);
        EngineObject.Destroy(weapon.owner!.GameObject);
        // Eight frames exceed the five in which an undisturbed punch both hits and ends, so the
        // silence comes from the destroyed holder and not from stopping early.
        host.StepFrames(8);

        Assert.Equal(100, target.health!.health);
        Assert.Empty(events);
    }

    /// <summary>
    /// Each row lists stat names and values in turn, then the expected hit. A damage of 8 with a 50
    /// percent boost gives 12. An explosive.damage of 1 turns a base of 10 into 10 area damage, and
    /// damage.explosive of 50 raises that to 15. Negative ice counts as none, so its slow and its
    /// duration are both zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "damage", "10", "fire.damage", "50" }, 10, 15, 2, 0, 0)]
    [InlineData(new[] { "damage", "10", "explosive.damage", "1" }, 10, 0, 0, 0, 10)]
    [InlineData(new[] { "damage", "10", "explosive.damage", "1", "damage.explosive", "50" }, 10, 0, 0, 0, 15)]
    [InlineData(new[] { "damage", "8", "damage.boost", "50", "ice.damage", "30" }, 12, 0, 0, 30, 0)]
    [InlineData(new[] { "damage", "10", "ice.damage", "-5" }, 10, 0, 0, 0, 0)]
    public void AHit_IsBuiltFromTheHoldersStats(string[] stats, double baseDamage, double fireDPS, float fireTime, double ice, double aoe)
    {
        // Attribute arguments cannot hold tuples, so the flat array is cut into pairs here; the
        // invariant culture keeps parsing independent of the machine's settings.
        var pairs = stats.Chunk(2).Select(p => (p[0], double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var weapon = Equipped(null, pairs);

        var damage = weapon.GetDamage(null);

        Assert.Equal((baseDamage, fireDPS, fireTime, ice, aoe), (damage.baseDamage, damage.fireDPS, damage.fireTime, damage.iceSlowPercent, damage.aoeDamage));
        // Radius and duration are set only when their effect is present: 1.5 with area damage, 3
        // with ice, otherwise 0.
        Assert.Equal(aoe > 0 ? 1.5f : 0, damage.aoeRadius);
        Assert.Equal(ice > 0 ? 3f : 0, damage.iceTime);
    }

    [Fact]
    public void EquippingAgain_MakesTheModelsOnce_ShowsThemOnTheHand_AndCopiesTheEffectsEachTime()
    {
        var template = WeaponFixture.Weapon("fist", models: 2);
        template.fx = DataAsset.CreateInstance<WeaponAttackFXMelee>();
        ItemFixture.Database(template);
        var fighter = WeaponFixture.Fighter();
        host.Step();
        var weapon = (Weapon)ItemDatabase.CreateInstance("fist")!;

        fighter.equipment!.EquipItem("weapon", weapon);
        // The models and the effect are captured before the weapon is taken off, so the second
        // equip can be compared by reference: the models must be the same objects, the effect a
        // new one.
        var models = weapon.models.Select(m => m.item!).ToArray();
        var firstFx = weapon.fx;
        fighter.equipment.DequipItem("weapon");
        Assert.All(models, m => Assert.False(m.GameObject.ActiveSelf));
        fighter.equipment.EquipItem("weapon", weapon);

        Assert.Equal(models, weapon.models.Select(m => m.item!));
        Assert.All(models, m => Assert.True(m.GameObject.ActiveInHierarchy));
        Assert.All(models, m => Assert.Same(fighter.transformRightHand, m.Transform.Parent));
        // The fixture places model i at 0.1 * (i + 1) along Z, so index 1 keeps its template
        // offset of 0.2 after being parented to the hand.
        Assert.Equal(new Vector3(0, 0, 0.2f), models[1].Transform.LocalPosition);
        Assert.NotSame(template.fx, firstFx);
        Assert.NotSame(firstFx, weapon.fx);
        // The effect copy points back to the weapon instance that owns it, which the shared
        // template could not do for several weapons.
        Assert.Same(weapon, weapon.fx!.weapon);
    }

    [Fact]
    public void TheTracer_DrawsALevelLinePerModelTowardsTheTarget_WithBlood_AndAheadOnAMiss()
    {
        var line = EffectFixtures.Plain("Tracer");
        line.AddComponent<LineRenderer>();
        var blood = EffectFixtures.Plain("Blood");
        EffectFixtures.Manager(f =>
        {
            EffectFixtures.Slot(f.weaponTracer, line, BaseFXManager.CreationMode.INSTANTIATE);
            EffectFixtures.Slot(f.bloodHitParticle, blood, BaseFXManager.CreationMode.INSTANTIATE);
        });
        var template = WeaponFixture.Weapon("gun", models: 2);
        template.damageTiming = Weapon.DamageTiming.INSTANT;
        template.attackDistance = 10;
        template.fx = DataAsset.CreateInstance<WeaponAttackFXTracer>();
        var weapon = Equipped([], template);
        var target = WeaponFixture.Fighter("target", new Vector3(0, 0, 5));
        host.Step();

        // With a reach of 10, the first target at 5 is hit and the second at 50 is missed. Two
        // models fire in each attack, which gives the four lines counted below.
        weapon.ExecuteAttack(target, () => { }, true);
        weapon.ExecuteAttack(WeaponFixture.Fighter("far", new Vector3(0, 0, 50)), () => { }, true);
        host.Step();

        var tracers = EngineObject.FindObjectsOfType<LineRenderer>().Select(l => l.GetPosition(1) - l.GetPosition(0)).ToArray();
        Assert.Equal(4, tracers.Length);
        // Equal heights at both ends make a line level, and a Z length above 99 shows that it runs
        // far past the target at 5 instead of stopping there.
        Assert.All(tracers, d => Assert.Equal(0, d.Y, 4));
        Assert.All(tracers, d => Assert.True(d.Z > 99));
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name.StartsWith("Blood", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMeleeEffect_PlaysAtTheTargetsEffectPlace()
    {
        var spark = EffectFixtures.Plain("Spark");
        EffectFixtures.Manager(f => EffectFixtures.Slot(f.meleeHitParticle, spark, BaseFXManager.CreationMode.INSTANTIATE));
        var template = WeaponFixture.Weapon("fist", models: 0);
        template.damageTiming = Weapon.DamageTiming.INSTANT;
        template.fx = DataAsset.CreateInstance<WeaponAttackFXMelee>();
        var weapon = Equipped([], template);
        var target = WeaponFixture.Fighter("target", new Vector3(0, 0, 1));
        host.Step();
        // A position far from the target's own (0, 0, 1) proves that the effect asks this delegate
        // for its place. The weapon has no models, so the effect cannot depend on a muzzle.
        target.health!.GetDamageEffectPosition = () => new Vector3(7, 8, 9);

        weapon.ExecuteAttack(target, () => { }, true);

        var made = EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name.StartsWith("Spark", StringComparison.Ordinal) && t.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(7, 8, 9), made.Position);
    }

    [Fact]
    public void TheItemPanel_ShowsStatLinesForAWeaponOnly()
    {
        var weapon = WeaponFixture.Weapon();
        weapon.fixedStats.Add(new StatValue { stat = ItemFixture.Stat("damage"), value = 4 });
        ItemFixture.Database(weapon);
        var go = new GameObject("Panel");
        var panel = go.AddComponent<UIItemDisplay>();
        panel.itemName = new GameObject("Name").AddComponent<Text>();
        panel.itemType = new GameObject("Type").AddComponent<Text>();
        panel.itemStats = new GameObject("Stats").AddComponent<Text>();

        panel.Refresh(ItemDatabase.CreateInstance("fist")!);
        Assert.Equal(("Fist", "Weapon", "+4%\n"), (panel.itemName.Value, panel.itemType.Value, panel.itemStats.Value));
        // Refreshing the same panel with a non-weapon also checks that the weapon's stat line is
        // cleared and not left over.
        panel.Refresh(ItemDatabase.CreateInstance("shield")!);

        Assert.Equal(("Shield", "Item", ""), (panel.itemName.Value, panel.itemType.Value, panel.itemStats.Value));
    }

    private Weapon Equipped(Action<Weapon>? setUp, params (string id, double value)[] stats)
    {
        var template = WeaponFixture.Weapon();
        // Settings must reach the template before it is registered and instantiated, because the
        // attack runs on the created instance.
        setUp?.Invoke(template);
        return Equipped(stats, template);
    }

    private Weapon Equipped((string id, double value)[] stats, Weapon template)
    {
        // The database has to hold the template before CreateInstance looks it up by type. The
        // returned weapon is the equipped instance, not the template, and its fighter is reached
        // through owner.
        ItemFixture.Database(template);
        var fighter = WeaponFixture.Fighter(stats: stats);
        var weapon = (Weapon)ItemDatabase.CreateInstance(template.type)!;
        fighter.equipment!.EquipItem("weapon", weapon);
        return weapon;
    }
}
