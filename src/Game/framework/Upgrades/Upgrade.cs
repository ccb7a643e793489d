using System.Globalization;
using Engine;
using Tolm.Core;

/// <summary>
/// A purchasable with an effect: a number that grows with its level, from a growth curve or a preset list, shown as a
/// text such as "+25%". The effect is read at the affect level (the level plus a boost), while costs stay at the level.
/// </summary>
/// <remarks>Main thread only. The boost lives in memory only.</remarks>
public partial class Upgrade : BasePurchasebleScriptable
{
    public string affectPrefix = "+";

    public string affectSuffix = "%";

    public CalculationMode affectMode = CalculationMode.CALCULATED;

    /// <summary>Added to the level before the effect curve is read.</summary>
    public int affectLevelOffset;

    public GrowthFunctionReference affectFunction = new();

    /// <summary>The effect of level 0, 1, 2 ... in preset mode.</summary>
    public List<float> presetAffects = [];

    public string? displayName;

    public Sprite? icon;

    [NonSerialized]
    protected int _levelBoost;

    [NonSerialized]
    private (double Affect, string Prefix, string Suffix, CultureInfo Culture, string Text)? affectText;

    /// <summary>Extra levels for the effect only; setting it raises nothing.</summary>
    public virtual int levelBoost
    {
        get => _levelBoost;
        set => _levelBoost = value;
    }

    public virtual int affectLevel => level + levelBoost;

    public override bool hasPresetValue => affectMode != CalculationMode.CALCULATED || costMode != CalculationMode.CALCULATED;

    public override int maxLevel => UpgradeEffects.MaxLevel(
        costMode != CalculationMode.CALCULATED, affectMode != CalculationMode.CALCULATED, presetCosts.Count, presetAffects.Count, setMaxLevel);

    /// <summary>A new run-time asset with calculated costs and effects and no maximum level.</summary>
    public static Upgrade CreateCalculatedUpgrade(CurrencyReference currency, GrowthFunctionReference costFunction, GrowthFunctionReference affectFunction)
    {
        var upgrade = DataAsset.CreateInstance<Upgrade>();
        upgrade.currency = currency;
        upgrade.costMode = CalculationMode.CALCULATED;
        upgrade.affectMode = CalculationMode.CALCULATED;
        upgrade.costFunction = costFunction;
        upgrade.affectFunction = affectFunction;
        return upgrade;
    }

    /// <summary>The effect at the level (the affect level when none is given): the preset entry, or the curve.</summary>
    public virtual double GetAffect(int? atLevel = null) =>
        PurchasableLevels.Value(affectMode != CalculationMode.CALCULATED, atLevel ?? affectLevel, presetAffects, affectFunction, affectLevelOffset);

    public virtual double GetNextAffect() => GetAffect(affectLevel + 1);

    public virtual double GetAffectAsPercentage() => GetAffect() / 100;

    public virtual double GetNextAffectAsPercentage() => GetNextAffect() / 100;

    public virtual string GetAffectString(int? atLevel = null)
    {
        // The text is kept with what it was made from: screens show it again and again while it rarely changes.
        var affect = GetAffect(atLevel);
        var culture = CultureInfo.CurrentCulture;
        if (affectText is { } kept && BitConverter.DoubleToInt64Bits(kept.Affect) == BitConverter.DoubleToInt64Bits(affect) && ReferenceEquals(kept.Prefix, affectPrefix)
            && ReferenceEquals(kept.Suffix, affectSuffix) && ReferenceEquals(kept.Culture, culture))
        {
            return kept.Text;
        }

        var text = affectPrefix + UpgradeEffects.NumberText(affect) + affectSuffix;
        affectText = (affect, affectPrefix, affectSuffix, culture, text);
        return text;
    }

    /// <summary>The next level's increase, with at most two decimals.</summary>
    public virtual string GetNextAffectDifferenceString() =>
        UpgradeEffects.DifferenceText(affectPrefix, GetNextAffect(), GetAffect(), affectSuffix);

    /// <summary>Replaces the boost (it does not add), then raises the level change.</summary>
    public virtual void SetLevelBoost(int numBoostLevels)
    {
        levelBoost = numBoostLevels;
        RaiseOnLevelChanged();
    }
}
