namespace Maltrove.CrossPromo;

/// <summary>The rewarded unit's queues; its ads are web-view ads, so an entry needs both its page and its video.</summary>
public class RewardedController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;
}
