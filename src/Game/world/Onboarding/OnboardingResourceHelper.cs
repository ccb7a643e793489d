using Engine;
using Tolm.Core;

/// <summary>
/// What the collect and deposit helpers share: the resource and amount that complete the step, the count, the
/// guidance arrow, and the local player's inventory event they listen to.
/// </summary>
public abstract class OnboardingResourceHelper : BaseOnboardingHelper
{
    public ResourceReference resource = new();
    public double amountRequired = 1;
    public Transform? target;

    [NonSerialized]
    public double amountCollected;

    [NonSerialized]
    private EntityResourceInventory? watched;

    public abstract void OnCollectResource(ResourceQuantity collect);

    public override void OnStarted(Transform? location)
    {
        if (target != null && step != null)
        {
            var shown = step;
            HelpArrow.Show(shown.type ?? "", target, () => shown.isCompleted);
        }
    }

    public override float GetPercentage() => (float)amountCollected / (float)amountRequired;

    /// <summary>Whether the helper counts what leaves the inventory (a deposit) rather than what arrives.</summary>
    protected abstract bool countsRemovals { get; }

    protected override void OnWake()
    {
        base.OnWake();
        BasePlayerCharacter.DoWhenLocalPlayerExists(() =>
        {
            var player = BasePlayerCharacter.localPlayer;
            if (this && player != null && player.resourceInventory != null)
            {
                watched = player.resourceInventory;
                Watch(watched, true);
            }
        });
    }

    private void Watch(EntityResourceInventory inventory, bool on)
    {
        if (countsRemovals)
        {
            inventory.onItemRemoved -= OnCollectResource;
            if (on)
            {
                inventory.onItemRemoved += OnCollectResource;
            }
        }
        else
        {
            inventory.onItemAdded -= OnCollectResource;
            if (on)
            {
                inventory.onItemAdded += OnCollectResource;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (watched != null)
        {
            Watch(watched, false);
        }

        base.OnDestroy();
    }
}
