public partial class Upgrade
{
    /// <summary>
    /// An explicit level replaces the current affect level, so neither progress nor boost changes
    /// these texts.
    /// </summary>
    public string unlockAffect => GetAffectString(0);

    public string level1Affect => GetAffectString(1);

    public string level2Affect => GetAffectString(2);

    public string level3Affect => GetAffectString(3);

    public string level4Affect => GetAffectString(4);

    public string level5Affect => GetAffectString(5);
}
