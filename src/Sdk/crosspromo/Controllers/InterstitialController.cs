namespace Maltrove.CrossPromo;

/// <summary>The interstitial unit's queues; its ads are web-view ads, so an entry needs both its page and its video.</summary>
public class InterstitialController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;
}
