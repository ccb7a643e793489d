using Engine;

namespace Tolm.Core;

/// <summary>
/// The scene-component twin of <see cref="BasePurchasebleScriptable"/>: each level costs an amount of one currency,
/// from a growth curve or a preset list, up to an optional maximum level.
/// </summary>
/// <remarks>
/// Main thread only. It behaves exactly as the asset form and writes the same record; saving it is the owner's
/// business.
/// </remarks>
public abstract partial class BasePurchasebleComponent : BaseComponentType, IPurchasable
{
    /// <summary>The lowest level at which a rewarded video may stand in for paying.</summary>
    public int rvMinLevel = 1;

    public CurrencyReference currency = new();

    public CalculationMode costMode = CalculationMode.CALCULATED;

    /// <summary>Added to the level before the cost curve is read.</summary>
    public int costLevelOffset;

    public GrowthFunctionReference costFunction = new();

    /// <summary>The cost of level 0, 1, 2 ... in preset mode.</summary>
    public List<double> presetCosts = [];

    /// <summary>The maximum level in calculated mode; 0 or less means none.</summary>
    public int setMaxLevel = -1;

    [SerializeField]
    protected int _level;

    /// <summary>Where costs come from; any value but 0 reads as preset values.</summary>
    public enum CalculationMode
    {
        CALCULATED = 0,
        PRESET_VALUES = 1,
    }

    /// <summary>Raised after every level change made by <see cref="LevelUp"/>, <see cref="SetLevel"/> and <see cref="ResetLevel"/>.</summary>
    public event Action? onLevelChanged;

    /// <summary>The level; setting it raises nothing.</summary>
    public virtual int level
    {
        get => _level;
        set => _level = value;
    }

    public virtual bool hasPresetValue => costMode != CalculationMode.CALCULATED;

    public virtual bool isMaxLevel => PurchasableLevels.IsMaxLevel(level, maxLevel);

    public virtual int maxLevel => PurchasableLevels.MaxLevel(costMode != CalculationMode.CALCULATED, presetCosts, setMaxLevel);

    public virtual CurrencyReference purchaseCurrency => currency;

    public virtual double purchaseCost => GetCost();

    public virtual bool canAffordPurchasebleItem => PurchasableLevels.CanAfford(purchaseCurrency, GetCost());

    public virtual bool canBuyPurchasebleItem => !isMaxLevel;

    public virtual bool canOfferRVPurchasebleItem => level >= rvMinLevel;

    public virtual bool isPurchased => level > 0;

    public int currentLevel => level;

    public virtual void RaiseOnLevelChanged() => onLevelChanged?.Invoke();

    /// <summary>The currency names one: neither empty nor "NONE".</summary>
    public virtual bool CheckCurrency() => PurchasableLevels.NamesCurrency(currency);

    /// <summary>Pays for one level with the local player's money when it suffices and the item is not maxed; else nothing.</summary>
    public virtual void AttemptToBuy() => PurchasableLevels.AttemptToBuy(currency, GetCost(), isMaxLevel, LevelUp);

    /// <summary>Raises the level by <paramref name="amount"/>, cut to a positive maximum; false at the maximum.</summary>
    public virtual bool LevelUp(int amount)
    {
        var raised = PurchasableLevels.Raised(level, amount, maxLevel);
        if (raised is null)
        {
            return false;
        }

        level = raised.Value;
        RaiseOnLevelChanged();
        return true;
    }

    /// <summary>The cost of the level (the current one when none is given): the preset entry, or the curve unrounded.</summary>
    public virtual double GetCost(int? atLevel = null) =>
        PurchasableLevels.Value(costMode != CalculationMode.CALCULATED, atLevel ?? level, presetCosts, costFunction, costLevelOffset);

    public virtual void ResetLevel()
    {
        level = 0;
        RaiseOnLevelChanged();
    }

    /// <summary>Sets the level clamped to the maximum (floored at 0) and raises the change, also when it stayed.</summary>
    public virtual void SetLevel(int level)
    {
        this.level = PurchasableLevels.Clamped(level, maxLevel);
        RaiseOnLevelChanged();
    }

    public virtual void BuyPurchaseableItem() => LevelUp(1);

    public override JSONNode SerializeJSON() => PurchasableLevels.Record(level);

    /// <summary>
    /// Takes the record's level without raising anything; a record without one changes nothing. A level beyond this
    /// purchasable's range is clamped to it with a warning; one of the wrong type throws <see cref="FormatException"/>.
    /// </summary>
    public override void DeserializeJSON(JSONNode data)
    {
        if (PurchasableLevels.LevelOf(data, maxLevel, type) is { } loaded)
        {
            level = loaded;
        }
    }
}
