namespace Maltrove.CrossPromo;

/// <summary>What the controllers and their queues need of the service that owns them.</summary>
internal interface IPlacementQueueOwner
{
    bool CanShowAd(AdFilterArgs args);

    AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit);

    ICreativeDownloads? Downloads { get; }
}
