namespace Tavrin.HyperCasual;

/// <summary>The kinds of ad; the value names are sent as the analytics parameter "ad_type".</summary>
public enum AdType
{
    interstitial = 0,
    rewarded = 1,
    banner = 2,
}
