namespace Maltrove.CrossPromo;

public sealed partial class CrossPromoService
{
    /// <summary>
    /// Counts a shown ad: moves the placement's queue on, inside this call, then offers the impression to the
    /// targets in order until one takes it. Callers do not wait for the returned task; it never faults.
    /// </summary>
    /// <remarks>Starts on the caller's thread; after each target's wait it goes on on a pool thread.</remarks>
    internal Task ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            GetAdUnitController(adUnit).AdvanceQueue(info.placementIdentifier);
        }
#pragma warning disable CA1031 // nobody waits for this step, so an error would be lost unlogged
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat("[cp] Unexpected error while processing impression.\n {0}.", e);
            return Task.CompletedTask;
        }

        return RunChain(
            [.. impressionTargets],
            target => target.ExecuteImpression(adUnit, info),
            "[cp] Error when processing impression.\n{0}",
            "[cp] Could not find suitable target for impression!",
            "[cp] Unexpected error while processing impression.\n {0}.");
    }

    /// <summary>Offers a click to the targets in order until one takes it; the task always completes normally.</summary>
    /// <remarks>Starts on the caller's thread; after each target's wait it goes on on a pool thread.</remarks>
    internal Task ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info) =>
        RunChain(
            [.. clickTargets],
            target => target.ExecuteClick(adUnit, info),
            "[cp] Error when processing click.\n{0}",
            "[cp] Could not find suitable target for invoking click!",
            "[cp] Unexpected error while processing click.\n {0}.");

    // The list is copied by the caller, so a stop that clears it never changes a chain that is running.
    private static async Task RunChain<T>(List<T> targets, Func<T, Task<bool>> execute, string targetError, string noTarget, string unexpected)
    {
        try
        {
            foreach (var target in targets)
            {
                try
                {
                    if (await execute(target).ConfigureAwait(false))
                    {
                        return;
                    }
                }
#pragma warning disable CA1031 // a failing target never stops the chain
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.WarningFormat(targetError, e);
                }
            }

            Log.Warning(noTarget);
        }
#pragma warning disable CA1031 // the chain's task must complete normally
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.ErrorFormat(unexpected, e);
        }
    }
}
