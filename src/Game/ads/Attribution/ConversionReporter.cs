namespace Tavrin.HyperCasual;

/// <summary>
/// Receives lifetime ad revenue and purchase notices for conversion-value reporting. On this platform it stays
/// disabled: every notice returns at once and <see cref="ConversionValueUpdate"/> is never raised.
/// </summary>
/// <remarks>Main thread. <see cref="Instance"/> is kept per engine.</remarks>
public class ConversionReporter
{
    private static readonly Engine.EngineLocal<ConversionReporter?> current = new();

    public ConversionReporter()
    {
        current.Value = this;
    }

    /// <summary>The last reporter made.</summary>
    public static ConversionReporter? Instance
    {
        get => current.Value;
        protected set => current.Value = value;
    }

#pragma warning disable CS0067 // the reporting platform raises it; this one never does
    /// <summary>A new conversion value.</summary>
    public static event Action<int>? ConversionValueUpdate;
#pragma warning restore CS0067

    protected bool enabled;

    public virtual void UpdateConversionValue(float lifetimeRevenue)
    {
        if (!enabled)
        {
            return;
        }
    }

    public virtual void IapPurchased(string purchaseId)
    {
        if (!enabled)
        {
            return;
        }
    }

    public virtual void SubscriptionPurchased(string subscriptionId)
    {
        if (!enabled)
        {
            return;
        }
    }
}
