using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>
/// A stat: the texts of a numeric modifier (damage, health, "critical.chance") and how a second value of it combines
/// with a stored one. The numbers live in stat collections.
/// </summary>
public partial class Stat : BaseScriptableType
{
    /// <summary>The prefix and suffix of a stat that has no asset.</summary>
    internal const string DefaultPrefix = "+";
    internal const string DefaultSuffix = "%";

    public Sprite? icon;

    public string? name;

    public string? description;

    /// <summary>Put before the number in affect strings.</summary>
    public string? prefix = DefaultPrefix;

    /// <summary>Put after the number in affect strings.</summary>
    public string? suffix = DefaultSuffix;

    /// <summary>How <see cref="UnsafeStatCollection.AddStat(Stat, double, bool, bool)"/> combines a value with a stored one.</summary>
    public StackType stackType = StackType.ADDITIVE;

    /// <summary>Prefix, the value unrounded, suffix: "+2.5%".</summary>
    public string GetAffectString(double value) => prefix + StoredText.Format(value, CultureInfo.CurrentCulture) + suffix;

    /// <summary>
    /// The affect string of a stored value: the stat's prefix, the value rounded half to even, its suffix; a stat without
    /// an asset takes the default "+" and "%".
    /// </summary>
    internal static string RoundedAffectString(Stat? stat, double value)
    {
        // Adding 0 turns a rounded -0.4 into 0, which would otherwise read "-0".
        var rounded = Math.Round(value, MidpointRounding.ToEven) + 0d;
        var text = StoredText.Format(rounded, CultureInfo.CurrentCulture);
        return stat != null ? stat.prefix + text + stat.suffix : DefaultPrefix + text + DefaultSuffix;
    }
}
