/*
 * Pins down the health arithmetic of Damageable and the order of its events. The Module helper
 * builds a module on an entity, sets health and maximum, and then subscribes handlers that write
 * each event to a shared list. Tests change the health through TakeDamage, Heal, SetHealth or
 * SetMaxHealth and compare both the numbers and that list. Zero health counts as dead: such a
 * module ignores damage until its health is raised again.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.World.Health;

public sealed class DamageableTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    // health, max, amount -> result, health after, events
    public static TheoryData<double, double, double, bool, double, string[]> Damages => new()
    {
        { 20, 100, 30, true, 0, ["changed", "took 30", "death"] },
        { 50, 100, 30, false, 20, ["changed", "took 30"] },
        { 50, 100, -30, false, 80, ["changed", "took -30"] },
        { 50, 100, -80, false, 100, ["changed", "took -80"] },
        { 0, 100, 10, false, 0, [] },
    };

    /// <summary>
    /// The damage event carries the amount asked for, not the health really lost: 20 health hit for
    /// 30 reports 30. A negative amount heals, so -80 on 50 stops at 100 yet reports -80 and raises
    /// no "full" event. A module already at zero returns false and raises nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void TakeDamage_ClampsHealth_RaisesChangeThenDamageThenDeath_AndReportsDeath(double health, double max, double amount, bool dead, double after, string[] expected)
    {
        var module = Module(health, max);
        var attacker = new GameObject("Attacker");
        // Runs beside the logging handler and checks that the attacker is handed on unchanged. The
        // row with zero health raises no damage event, so there it is not called.
        module.onTakeDamage += (a, by) => Assert.Same(attacker, by);

        Assert.Equal(dead, module.TakeDamage(amount, attacker));

        Assert.Equal(after, module.health);
        Assert.Equal(expected, events);
    }

    [Fact]
    public void ADeadModule_DiesOnce_UntilHealedOrSet()
    {
        var module = Module(20, 100);
        Assert.True(module.TakeDamage(30));
        events.Clear();

        Assert.False(module.TakeDamage(5));
        Assert.Empty(events);

        // Healing from zero brings the module back to 10, and the next hit leaves 5. SetHealth
        // then puts it at 3, so the last hit of 5 kills again and returns true a second time.
        module.Heal(10);
        Assert.False(module.TakeDamage(5));
        module.SetHealth(3);
        Assert.True(module.TakeDamage(5));
        Assert.Equal(["changed", "changed", "took 5", "changed", "changed", "took 5", "death"], events);
    }

    [Fact]
    public void AnInvincibleModule_RefusesDamage_Silently()
    {
        var module = Module(50, 100);
        module.isInvincible = true;

        Assert.False(module.TakeDamage(80));

        Assert.Equal(50, module.health);
        Assert.Empty(events);
    }

    /// <summary>
    /// "full" is raised whenever a heal ends at the maximum, even one of 0 on a module that was
    /// full before. Healing also works from zero, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(10, 100, 1000, 100, true)]
    [InlineData(10, 100, 20, 30, false)]
    [InlineData(100, 100, 0, 100, true)]
    [InlineData(0, 100, 5, 5, false)]
    public void Heal_ClampsToTheMaximum_AndReportsEveryHealThatEndsFull(double health, double max, double amount, double after, bool full)
    {
        var module = Module(health, max);

        module.Heal(amount);

        Assert.Equal(after, module.health);
        Assert.Equal(full ? ["changed", "full"] : ["changed"], events);
    }

    /// <summary>
    /// Setting -5 gives 0 without a death event, and setting 150 gives 100 without a "full" event.
    /// Code that listens for those events does not hear of health set this way.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(-5, 0)]
    [InlineData(40, 40)]
    public void SetHealth_ClampsWithoutDeathOrHealEvents(double amount, double after)
    {
        var module = Module(50, 100);

        module.SetHealth(amount);

        Assert.Equal(after, module.health);
        Assert.Equal(["changed"], events);
    }

    [Fact]
    public void SetMaxHealth_FillsOnlyWhenAsked_AndKeepsHealthAboveALoweredMaximum()
    {
        var module = Module(80, 100);

        // Lowering the maximum without filling leaves 80 health over a maximum of 50, so health
        // may exceed the maximum after this call. The later call fills by default, and each call
        // raises one change event.
        module.SetMaxHealth(50, alsoSetHP: false);
        Assert.Equal((50d, 80d), (module.maxHealth, module.health));

        module.SetMaxHealth(120);
        Assert.Equal((120d, 120d), (module.maxHealth, module.health));
        Assert.Equal(["changed", "changed"], events);
    }

    /// <summary>
    /// With a maximum of zero the fraction is defined as 1 where a plain division would give NaN.
    /// That module counts as full and dead at the same time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, true, true)]
    [InlineData(25, 100, 0.25f, false, false)]
    [InlineData(100, 100, 1f, true, false)]
    public void Fractions_TreatAZeroMaximumAsFull(double health, double max, float dt, bool full, bool dead)
    {
        var module = Module(health, max);

        Assert.Equal((dt, full, dead), (module.dt, module.isFull, module.isDead));
    }

    [Fact]
    public void DefaultPlaces_FollowTheOwner()
    {
        var module = Module(1, 1);
        module.owner.Transform.Position = new System.Numerics.Vector3(1, 2, 3);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), module.GetPosition());
        // Damage numbers and effects appear one unit above the owner's position, and the default
        // number colour is opaque red.
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), module.GetDamageNumberPosition());
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), module.GetDamageEffectPosition());
        Assert.Equal(new Color(1, 0, 0, 1), module.GetDamageNumberColor());
    }

    /// <summary>
    /// The handlers are attached only after the starting values are set, so the list begins empty
    /// and holds only what the test itself causes.
    /// </summary>
    private Damageable Module(double health, double max)
    {
        var entity = new GameObject("Target").AddComponent<Entity>();
        var module = entity.InitializeModule<Damageable>(null)!;
        module.maxHealth = max;
        module.health = health;
        module.onValueChanged += () => events.Add("changed");
        module.onTakeDamage += (amount, _) => events.Add("took " + amount);
        module.onDeath += () => events.Add("death");
        module.onFullyHealed += () => events.Add("full");
        return module;
    }
}
