using Tolm.Core;

/// <summary>Completes its step once the required amount of the resource has left the local player since it began.</summary>
public class OnboardingHelperDepositResources : OnboardingResourceHelper
{
    public override void OnCollectResource(ResourceQuantity collect)
    {
        ArgumentNullException.ThrowIfNull(collect);
        if (step == null || !step.isStarted || collect.reference != resource)
        {
            return;
        }

        amountCollected += collect.amount;
        UpdateUI();
        if (amountCollected >= amountRequired)
        {
            step.Complete();
        }
    }

    protected override bool countsRemovals => true;
}
