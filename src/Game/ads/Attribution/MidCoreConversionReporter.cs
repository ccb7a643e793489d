namespace Tavrin.HyperCasual;

/// <summary>The mid-core games' conversion reporter; its reports do nothing on this platform.</summary>
public class MidCoreConversionReporter : ConversionReporter
{
    public MidCoreConversionReporter()
    {
        Instance = this;
    }

    public override void UpdateConversionValue(float lifetimeRevenue)
    {
    }

    public override void IapPurchased(string purchaseId)
    {
    }

    public override void SubscriptionPurchased(string subscriptionId)
    {
    }
}
