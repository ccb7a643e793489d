/*
 * Checks upgrades: how the maximum level and effects come from preset lists or curves, how effects
 * read as text, how a stat upgrade keeps its stat collection in step with its level, and how a
 * module saves and loads that level. Plain upgrades come from PurchaseFixture, stat upgrades from
 * the helper at the end of the class. Each test has its own engine, and those that compare decimal
 * text fix the culture first.
 */
using Engine;
using Game.Tests.Framework.Purchasables;
using Tolm.Core;
using static Tolm.Core.BasePurchasebleScriptable.CalculationMode;

namespace Game.Tests.Framework.Upgrades;

public sealed class UpgradeTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// There are three costs, two effects and a set maximum of 7. A preset list caps the level at
    /// its length, and with two preset lists the shorter one wins, here 2. The set maximum counts
    /// only when both modes are calculated.
    /// </summary>
    [Theory]
    [InlineData(PRESET_VALUES, PRESET_VALUES, 2)]
    [InlineData(PRESET_VALUES, CALCULATED, 3)]
    [InlineData(CALCULATED, PRESET_VALUES, 2)]
    [InlineData(CALCULATED, CALCULATED, 7)]
    public void TheMaximumLevel_FollowsTheModes(BasePurchasebleScriptable.CalculationMode costs, BasePurchasebleScriptable.CalculationMode affects, int max)
    {
        var upgrade = PurchaseFixture.Preset([100, 200, 300], [5, 10]);
        upgrade.costMode = costs;
        upgrade.affectMode = affects;
        upgrade.setMaxLevel = 7;

        Assert.Equal(max, upgrade.maxLevel);
        Assert.Equal(costs == PRESET_VALUES || affects == PRESET_VALUES, upgrade.hasPresetValue);
    }

    /// <summary>
    /// Two costs cap the level at 2 even though three effects exist. Reading an effect is not bound
    /// by that cap: index 2 still gives 20, and index 3, past the list, gives 0 instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void PresetEffects_AreReadByLevel_AndZeroPastTheList()
    {
        var upgrade = PurchaseFixture.Preset([100, 200], [5, 10, 20]);
        var calculated = PurchaseFixture.Preset([], [1.5f, 3]);
        calculated.costMode = CALCULATED;

        Assert.Equal(2, upgrade.maxLevel);
        Assert.Equal([5d, 10, 20, 0], [upgrade.GetAffect(0), upgrade.GetAffect(1), upgrade.GetAffect(2), upgrade.GetAffect(3)]);
        Assert.Equal((2, 1.5, 3d), (calculated.maxLevel, calculated.GetAffect(0), calculated.GetAffect(1)));
    }

    /// <summary>
    /// The boost counts for the effect only: level 1 + boost 2 = effect level 3, so the effect is 0
    /// + 3 * 25 = 75 and the next is 100. The cost stays at level 1, 10 + 5 = 15.
    /// </summary>
    [Fact]
    public void ABoost_RaisesTheEffectLevel_ButNotTheCost()
    {
        var upgrade = Upgrade.CreateCalculatedUpgrade(new CurrencyReference("money"), PurchaseFixture.Curve(10, 5), PurchaseFixture.Curve(0, 25));
        upgrade.affectLevelOffset = 0;
        upgrade.level = 1;
        var raised = 0;
        upgrade.onLevelChanged += () => raised++;

        upgrade.SetLevelBoost(2);
        // Setting the same boost again doesn't add to it, yet it raises the event a second time.
        upgrade.SetLevelBoost(2);

        Assert.Equal((2, 3, 2), (upgrade.levelBoost, upgrade.affectLevel, raised));
        Assert.Equal((75d, 100d, 15d), (upgrade.GetAffect(), upgrade.GetNextAffect(), upgrade.purchaseCost));
        Assert.Equal((0.75, 1d), (upgrade.GetAffectAsPercentage(), upgrade.GetNextAffectAsPercentage()));
        Assert.False(upgrade.isMaxLevel);
    }

    /// <summary>
    /// The differences 0.125 and 0.375 are exact in binary, so they are true ties and go to the
    /// even digit, 0.12 and 0.38. A drop of 0.001 rounds to zero and must show no minus sign. The
    /// effect itself is not rounded to whole numbers here, as 12.5 shows.
    /// </summary>
    [Theory]
    [InlineData(10, 12.5, "+10%", "+2.5%")]
    [InlineData(10, 10.125, "+10%", "+0.12%")]
    [InlineData(10, 10.375, "+10%", "+0.38%")]
    [InlineData(12.5, 12.5, "+12.5%", "+0%")]
    [InlineData(10, 9.999, "+10%", "+0%")]
    public void EffectTexts_ShowTheEffect_AndTheIncreaseWithTwoDecimalsTiesToEven(float effect, float next, string text, string difference)
    {
        using var culture = new CultureScope("en-US");
        var upgrade = PurchaseFixture.Preset([1, 1, 1], [effect, next, 0]);

        Assert.Equal((text, difference), (upgrade.GetAffectString(), upgrade.GetNextAffectDifferenceString()));
        Assert.Equal(text, upgrade.unlockAffect);
    }

    [Fact]
    public void AThirdIncrease_ShowsTwoDecimals_AndEffectsUseTheCurrentCulture()
    {
        using var culture = new CultureScope("de-DE");
        var upgrade = PurchaseFixture.Preset([1, 1], [0, 1f / 3]);
        upgrade.affectPrefix = "x";
        upgrade.affectSuffix = "";

        Assert.Equal("x0,33", upgrade.GetNextAffectDifferenceString());
        // Only the difference is cut to two decimals. The effect shows the float third widened to
        // a double, which is where the digits after the run of threes come from.
        Assert.Equal("x0,333333343267441", upgrade.level1Affect);
    }

    /// <summary>
    /// The stats start empty and are filled by level changes. An effect of 0 at level 0 leaves no
    /// entry but still raises one change. Each later step also raises one, so replacing the value
    /// must not count as a clear plus an add.
    /// </summary>
    [Fact]
    public void AStatUpgrade_HoldsItsOneStatAtTheEffect_RefreshedBeforeItsListeners()
    {
        using var culture = new CultureScope("en-US");
        var upgrade = StatUpgrade([0, 4, 8, 12.5f]);
        var changes = 0;
        // No effect in this test is -1, so seen would reveal a listener that didn't run.
        double seen = -1;
        upgrade.stats.onCollectionChanged += () => changes++;
        // Reading the stats inside the listener proves the order: had they been refreshed after
        // the event, seen would hold the previous effect.
        upgrade.onLevelChanged += () => seen = upgrade.stats.GetStatValue("speed");

        Assert.Equal(0, upgrade.stats.Count);
        upgrade.RaiseOnLevelChanged();
        Assert.Equal((0, 1), (upgrade.stats.Count, changes));
        upgrade.LevelUp(1);
        Assert.Equal((1, 4d, 4d, 2), (upgrade.stats.Count, upgrade.stats.GetStatValue("speed"), seen, changes));
        upgrade.SetLevelBoost(1);
        Assert.Equal((1, 8d, 3), (upgrade.stats.Count, seen, changes));
        Assert.Equal(("+8%", "+4.5%"), (upgrade.GetAffectString(), upgrade.GetNextAffectDifferenceString()));
    }

    /// <summary>
    /// The component has its own calculation mode type, but its levels, texts and stats must behave
    /// like the asset's. The three effects set the maximum to 3.
    /// </summary>
    [Fact]
    public void TheStatUpgradeComponent_FollowsItsLevelsAsTheAssetDoes_AndSavesThroughTheModule()
    {
        using var culture = new CultureScope("en-US");
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = "range";
        var upgrade = new GameObject("range").AddComponent<StatUpgradeComponent>();
        upgrade.statToModify = stat;
        upgrade.affectMode = BasePurchasebleComponent.CalculationMode.PRESET_VALUES;
        upgrade.presetAffects = [0, 5, 7.5f];
        var module = new GameObject("upgrade").AddComponent<StatUpgradeModule>();
        module.upgradeSource = StatUpgradeModule.UpgradeClass.COMPONENT;
        module.statUpgradeComponent = upgrade;

        // Asks for more than the maximum first, so the level 1 found later can only come from the
        // loaded JSON.
        upgrade.SetLevel(9);
        module.DeserializeJSON(JSONNode.Parse("{\"level\":1}"));

        Assert.Equal((3, 1, 5d), (upgrade.maxLevel, upgrade.level, upgrade.stats.GetStatValue("range")));
        Assert.Equal(("+5%", "+2.5%"), (upgrade.GetAffectString(), upgrade.GetNextAffectDifferenceString()));
        Assert.Equal(("range", "{\"level\":1}"), (module.saveKey, module.SerializeJSON().ToString()));
    }

    [Fact]
    public void AStatUpgradeWithoutStat_HasEmptyTexts()
    {
        var upgrade = StatUpgrade([1, 2]);
        // The helper assigns a stat, so it has to be taken away again here.
        upgrade.statToModify = null;

        Assert.Equal(("", ""), (upgrade.GetAffectString(), upgrade.GetNextAffectDifferenceString()));
    }

    /// <summary>
    /// The upgradeSource is left at its default, under which the module uses the scriptable asset.
    /// The stat's type serves as the save key. Loading level 2 must both refresh the stats to 8 and
    /// notify listeners exactly once.
    /// </summary>
    [Fact]
    public void TheStatUpgradeModule_SavesUnderTheStat_AndLoadingRefreshesAndNotifiesOnce()
    {
        var upgrade = StatUpgrade([0, 4, 8]);
        var module = new GameObject("upgrade").AddComponent<StatUpgradeModule>();
        module.statUpgradeScriptable = upgrade;
        var raised = 0;
        upgrade.onLevelChanged += () => raised++;

        module.DeserializeJSON(JSONNode.Parse("{\"level\":2}"));

        Assert.Equal((2, 1, 8d), (upgrade.level, raised, upgrade.stats.GetStatValue("speed")));
        Assert.Equal("speed", module.saveKey);
        Assert.Equal("{\"level\":2}", module.SerializeJSON().ToString());
    }

    /// <summary>
    /// The position in affects is the level, so the first number is the effect before any level is
    /// bought. The cost mode is left at its default.
    /// </summary>
    private static StatUpgradeScriptable StatUpgrade(float[] affects)
    {
        var stat = DataAsset.CreateInstance<Stat>();
        stat.type = "speed";
        var upgrade = DataAsset.CreateInstance<StatUpgradeScriptable>();
        upgrade.statToModify = stat;
        upgrade.affectMode = PRESET_VALUES;
        upgrade.presetAffects = [.. affects];
        return upgrade;
    }
}
