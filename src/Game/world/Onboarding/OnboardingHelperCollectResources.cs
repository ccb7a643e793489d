using Tolm.Core;

/// <summary>Completes its step once the local player has gained the required amount of the resource since it began.</summary>
public class OnboardingHelperCollectResources : OnboardingResourceHelper
{
    public override void OnCollectResource(ResourceQuantity collect)
    {
        ArgumentNullException.ThrowIfNull(collect);
        if (step == null || !step.isStarted || collect.reference != resource)
        {
            return;
        }

        // The bar shows the count before this addition.
        UpdateUI();
        amountCollected += collect.amount;
        if (amountRequired <= amountCollected)
        {
            step.Complete();
        }
    }

    protected override bool countsRemovals => false;
}
