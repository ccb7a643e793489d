/*
 * Tests the bar that shows a module's health as two numbers and a slider, in three modes: found in
 * the parents, given beforehand, or set by code. The Bar helper fills in all fields on an inactive
 * object and then activates it. From then on the module's events drive the display, so the tests
 * change health and read the texts and slider. A bar must drop its subscriptions when it gets
 * another module or is destroyed.
 */
using Engine;
using Game.Tests.Framework;

namespace Game.Tests.World.Health;

public sealed class UIHealthBarTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly CultureScope culture = new("");

    public void Dispose()
    {
        culture.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The text is rounded but the slider is not: 1234.6 of 2000 shows "1,235" and gives 0.6173. A
    /// maximum of zero shows a full bar. Group separators follow the current culture, as the German
    /// row shows.
    /// </summary>
    [Theory]
    [InlineData(50, 200, "50", "200", 0.25f)]
    [InlineData(1500, 2000, "1,500", "2,000", 0.75f)]
    [InlineData(0, 0, "0", "0", 1f)]
    [InlineData(1234.6, 2000, "1,235", "2,000", 0.6173f, "en-US")]
    [InlineData(1500, 2000, "1.500", "2.000", 0.75f, "de-DE")]
    public void ABarFoundInItsParents_ShowsHealthMaximumAndFraction(double health, double max, string shown, string maxShown, float fraction, string culture = "")
    {
        using var scope = new CultureScope(culture);
        var module = CombatFixture.Target(max);
        module.SetHealth(health);
        var bar = Bar(module.GameObject, UIHealthBar.HealthMode.FIND_IN_PARENT);

        host.Step();

        Assert.Same(module, bar.damageable);
        Assert.Equal(shown, bar.healthNumber!.Value);
        Assert.Equal(maxShown, bar.maxHealthNumber!.Value);
        Assert.Equal(fraction, bar.slider!.Value, 5);
    }

    [Fact]
    public void ABar_FollowsChanges_AndHidesForGoodOnDeath()
    {
        var module = CombatFixture.Target(200);
        var bar = Bar(new GameObject("Screen"), UIHealthBar.HealthMode.SET_MANUALLY, module, hideWhenDead: true);

        // No frame is stepped here, so the new values must arrive through the module's events: 50
        // of 200 gives 0.25.
        module.TakeDamage(150);
        Assert.Equal("50", bar.healthNumber!.Value);
        Assert.Equal(0.25f, bar.slider!.Value, 5);

        module.TakeDamage(60);
        // The second hit kills and hides the bar. This heal brings the module back above zero, but
        // the bar must stay hidden.
        module.Heal(100);

        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABarSetByCode_LeavesItsOldModule_AndADestroyedBarHearsNothing()
    {
        var first = CombatFixture.Target(100, name: "First");
        var second = CombatFixture.Target(300, name: "Second");
        var bar = Bar(new GameObject("Screen"), UIHealthBar.HealthMode.SET_BY_CODE);
        host.Step();
        Assert.Null((object?)bar.damageable);

        bar.SetHealth(first);
        bar.SetHealth(second);
        // The bar now belongs to the second module, so this hit must not overwrite the 300 on
        // display.
        first.TakeDamage(90);
        Assert.Equal("300", bar.healthNumber!.Value);

        EngineObject.Destroy(bar.GameObject);
        host.Step();
        second.TakeDamage(10);
        // The bar is the only subscriber in this test, so null events prove that it removed its
        // handlers on destruction.
        Assert.Null(second.onValueChanged);
        Assert.Null(second.onDeath);
    }

    /// <summary>
    /// The object is inactive while mode, module and widgets are assigned, so the bar starts up
    /// with its settings complete. It is parented first, which FIND_IN_PARENT needs to reach the
    /// module.
    /// </summary>
    private static UIHealthBar Bar(GameObject parent, UIHealthBar.HealthMode mode, Damageable? manual = null, bool hideWhenDead = false)
    {
        var go = new GameObject("Bar");
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        var bar = go.AddComponent<UIHealthBar>();
        bar.mode = mode;
        bar.health = manual;
        bar.hideWhenDead = hideWhenDead;
        bar.slider = go.AddComponent<Slider>();
        bar.healthNumber = new GameObject("Health").AddComponent<Text>();
        bar.maxHealthNumber = new GameObject("Max").AddComponent<Text>();
        go.SetActive(true);
        return bar;
    }
}
