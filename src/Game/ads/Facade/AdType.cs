namespace Tavrin.HyperCasual;

/// <summary>The kinds of ad; the value names are sent as the analytics parameter "ad_type".</summary>
public enum AdType
{
#pragma warning disable CA1707, IDE1006 // sent as they are spelled
    interstitial = 0,
    rewarded = 1,
    banner = 2,
#pragma warning restore CA1707, IDE1006
}
