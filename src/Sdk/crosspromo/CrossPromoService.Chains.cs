namespace Maltrove.CrossPromo;

public sealed partial class CrossPromoService
{
    /// <summary>Reports a shown ad: its placement's queue moves on. The caller does not wait.</summary>
    internal Task ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        if (!string.IsNullOrEmpty(info.placementIdentifier))
        {
            GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier);
        }

        return Task.CompletedTask;
    }

    /// <summary>Reports a clicked ad; the task always completes normally.</summary>
    internal Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info) => Task.CompletedTask;
}
