using Engine;
using Maltrove.CrossPromo;

namespace Coaster.Sdk;

/// <summary>Logs each cross-promotion unit once it first has an ad ready, so a run's log shows what arrived.</summary>
public sealed class CrossPromoReadyLog : Behaviour
{
    private readonly HashSet<AdUnit> logged = [];

    protected override void Update()
    {
        if (logged.Count == 4 || !Core.IsInitialized || Core.GetService<CrossPromoService>() is not { IsInitialized: true } service)
        {
            return;
        }

        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            if (!logged.Contains(unit) && service.IsAdAvailable(unit))
            {
                logged.Add(unit);
                Debug.Log("[CP] Ready: " + unit);
            }
        }
    }
}
