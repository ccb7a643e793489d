namespace Maltrove.CrossPromo;

/// <summary>The four ad units; the numbers index controllers, configurations and event texts.</summary>
public enum AdUnit
{
    EmbeddedSquare = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
}
