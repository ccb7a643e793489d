using Tolm.Core;

/// <summary>
/// The scene-component twin of <see cref="StatUpgradeScriptable"/>: at every level or boost change its collection is
/// refreshed to hold its stat at the current effect.
/// </summary>
/// <remarks>Main thread only. The collection is empty until the first level change.</remarks>
public class StatUpgradeComponent : BasePurchasebleComponent, IStatUpgrade
{
    public Stat? statToModify;

    public CalculationMode affectMode = CalculationMode.CALCULATED;

    public int affectLevelOffset;

    public GrowthFunctionReference affectFunction = new();

    public List<float> presetAffects = [];

    [NonSerialized]
    protected int _levelBoost;

    [NonSerialized]
    protected StatCollection _stats = new();

    public virtual Stat? stat => statToModify;

    public virtual StatCollection stats => _stats;

    public virtual int levelBoost
    {
        get => _levelBoost;
        set => _levelBoost = value;
    }

    public virtual int affectLevel => level + levelBoost;

    public override bool hasPresetValue => affectMode != CalculationMode.CALCULATED || costMode != CalculationMode.CALCULATED;

    public override int maxLevel => UpgradeEffects.MaxLevel(
        costMode != CalculationMode.CALCULATED, affectMode != CalculationMode.CALCULATED, presetCosts.Count, presetAffects.Count, setMaxLevel);

    /// <summary>Refreshes the stat value first, so every level and boost change reaches the collection before the listeners.</summary>
    public override void RaiseOnLevelChanged()
    {
        RefreshStats();
        base.RaiseOnLevelChanged();
    }

    public virtual void RefreshStats() => UpgradeEffects.RefreshStats(_stats, statToModify, GetAffect());

    public virtual double GetAffect(int? atLevel = null) =>
        PurchasableLevels.Value(affectMode != CalculationMode.CALCULATED, atLevel ?? affectLevel, presetAffects, affectFunction, affectLevelOffset);

    public virtual double GetNextAffect() => GetAffect(affectLevel + 1);

    public virtual double GetAffectAsPercentage() => GetAffect() / 100;

    public virtual double GetNextAffectAsPercentage() => GetNextAffect() / 100;

    public virtual string GetAffectString(int? atLevel = null) => UpgradeEffects.StatAffectText(statToModify, GetAffect(atLevel));

    public virtual string GetNextAffectDifferenceString() => UpgradeEffects.StatDifferenceText(statToModify, GetNextAffect(), GetAffect());

    /// <summary>Replaces the boost, then raises the level change (which refreshes the stat value).</summary>
    public virtual void SetLevelBoost(int numBoostLevels)
    {
        levelBoost = numBoostLevels;
        RaiseOnLevelChanged();
    }
}
