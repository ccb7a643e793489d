using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// The level and cost rules that the asset and component purchasables share, so the two twins cannot drift apart.
/// </summary>
internal static class PurchasableLevels
{
    public const string UnknownCurrencyPrice = "xxx";
    public const string NoMaxPrice = "n/a";

    /// <summary>The maximum of a purchasable alone: the preset list's length, or the set maximum.</summary>
    public static int MaxLevel(bool preset, List<double> presetCosts, int setMaxLevel) => preset ? presetCosts.Count : setMaxLevel;

    public static bool IsMaxLevel(int level, int maxLevel) => maxLevel > 0 && level >= maxLevel;

    /// <summary>The preset entry at the level, 0 outside the list; else the curve at level + offset.</summary>
    public static double Value<T>(bool preset, int level, IList<T> presets, GrowthFunctionReference? function, int offset)
        where T : INumberBase<T>
    {
        if (preset)
        {
            return level >= 0 && level < presets.Count ? double.CreateChecked(presets[level]) : 0;
        }

        return function is null ? 0 : function.Evaluate(level + offset);
    }

    /// <summary>The level <paramref name="amount"/> above, cut to a positive maximum; nothing at the maximum.</summary>
    public static int? Raised(int level, int amount, int maxLevel)
    {
        if (IsMaxLevel(level, maxLevel))
        {
            return null;
        }

        // Saturating: a level near the top of the range must not wrap round to a negative one.
        var raised = (int)Math.Clamp((long)level + amount, int.MinValue, int.MaxValue);
        return maxLevel > 0 && raised > maxLevel ? maxLevel : raised;
    }

    /// <summary>
    /// A set level: without a maximum (negative) only floored at 0, else clamped to 0 .. maximum, so a maximum of 0
    /// pins it to 0.
    /// </summary>
    public static int Clamped(int level, int maxLevel) => maxLevel < 0 ? Math.Max(level, 0) : Math.Clamp(level, 0, maxLevel);

    public static bool NamesCurrency(CurrencyReference? currency) =>
        currency is not null && !string.IsNullOrEmpty(currency.type) && currency.type != BaseTypeReference.None;

    /// <summary>The local player's quantity of the currency can pay the cost; false without a player or quantity.</summary>
    public static bool CanAfford(CurrencyReference? currency, double cost)
    {
        var quantity = currency is null ? null : currency.onLocalPlayer;
        return quantity is not null && quantity.CanAfford(cost);
    }

    /// <summary>
    /// The paid purchase: when the player can pay and the item is not maxed, the level rises first (its listeners
    /// run before the money is taken), then the cost is taken with events, which saves the player.
    /// </summary>
    public static void AttemptToBuy(CurrencyReference currency, double cost, bool isMaxLevel, Func<int, bool> levelUp)
    {
        var quantity = currency.onLocalPlayer;
        if (quantity is null || !quantity.CanAfford(cost) || isMaxLevel)
        {
            return;
        }

        levelUp(1);
        quantity.Add(-cost);
    }

    /// <summary>The price formatted by the currency; "xxx" when the currency names none in the database.</summary>
    public static string Price(CurrencyReference? currency, double cost) =>
        currency is not null && currency.data != null ? currency.Format(cost) : UnknownCurrencyPrice;

    public static JSONNode Record(int level) => new JSONObject { ["level"] = level };

    /// <summary>
    /// The level of a record within the purchasable's reach (0 .. a positive maximum, else 0 .. any), or nothing when
    /// it has none; a level of the wrong type throws <see cref="FormatException"/>.
    /// </summary>
    public static int? LevelOf(JSONNode? data, int maxLevel, string? id) =>
        data is not null && data.HasKey("level")
            ? StoredLevel.Read(data["level"], "\"" + id + "\"", maxLevel > 0 ? maxLevel : int.MaxValue)
            : null;
}
