using System.Globalization;
using Tolm.Core;

/// <summary>The effect rules that upgrades and stat upgrades (asset and component) share.</summary>
internal static class UpgradeEffects
{
    /// <summary>The maximum level by the two modes: the shorter preset list, the one preset list, or the set maximum.</summary>
    public static int MaxLevel(bool costPreset, bool affectPreset, int presetCostCount, int presetAffectCount, int setMaxLevel) =>
        (costPreset, affectPreset) switch
        {
            (true, true) => Math.Min(presetCostCount, presetAffectCount),
            (true, false) => presetCostCount,
            (false, true) => presetAffectCount,
            _ => setMaxLevel,
        };

    /// <summary>The platform's default text of a double: general format, 15 significant digits, current culture.</summary>
    public static string NumberText(double value) => StoredText.Format(value, CultureInfo.CurrentCulture);

    /// <summary>
    /// The increase from <paramref name="current"/> to <paramref name="next"/> with at most two decimals, ties to even;
    /// adding 0 turns a rounded -0 into 0, so a tiny decrease reads "+0%" and not "+-0%".
    /// </summary>
    public static string DifferenceText(string? prefix, double next, double current, string? suffix) =>
        prefix + NumberText((Math.Round((next - current) * 100, MidpointRounding.ToEven) / 100) + 0) + suffix;

    /// <summary>The stat's prefix, the number and its suffix; empty without a stat.</summary>
    public static string StatAffectText(Stat? stat, double value) => stat == null ? "" : stat.prefix + NumberText(value) + stat.suffix;

    /// <summary>The increase as <see cref="DifferenceText"/> with the stat's texts; empty without a stat.</summary>
    public static string StatDifferenceText(Stat? stat, double next, double current) =>
        stat == null ? "" : DifferenceText(stat.prefix, next, current, stat.suffix);

    /// <summary>Leaves the collection holding the one stat at the value (nothing for 0), then raises its change once.</summary>
    public static void RefreshStats(StatCollection stats, Stat? stat, double value)
    {
        stats.Clear(invokeChangedEvent: false);
        stats.AddStat(stat, value, cullZero: true, invokeChangedEvent: false);
        stats.RaiseCollectionChanged();
    }
}
