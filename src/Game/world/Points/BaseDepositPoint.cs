using Engine;

namespace Tolm.Core;

/// <summary>
/// A point that takes a price from the local player in chunks, a tenth of the price at a time at most once per
/// <see cref="paymentFrequency"/> of game time, until it is paid, like a build or unlock site. Interactible exactly
/// while something is still required; what was paid is saved with it, so a restart resumes a half-paid price.
/// </summary>
public abstract class BaseDepositPoint<TScriptable, TReference, TQuantity, TInventory, TDisplay> : DynamicInteractionEntity
    where TScriptable : BaseScriptableType
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TQuantity : BaseScriptableTypeQuantity<TReference, TScriptable>
    where TInventory : BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity>
    where TDisplay : BaseQuantityDisplay<TScriptable, TReference, TQuantity, TInventory>
{
    private const double ChunksPerPrice = 10;

    /// <summary>Least game time between two payments, in seconds; 0 takes the whole price at once.</summary>
    public float paymentFrequency = 0.1f;

    public TReference? reference;

    /// <summary>Shows the amount still required.</summary>
    public TDisplay? display;

    /// <summary>After a payment that leaves something to pay.</summary>
    public Action? onPurchaseProgress;

    /// <summary>After the payment that completes the price.</summary>
    public Action? onPurchaseComplete;

    /// <summary>Keeps what was paid.</summary>
    public TInventory? inventory;

    /// <summary>The local player's inventory of this kind, which pays.</summary>
    [NonSerialized]
    public TInventory? playerInventory;

    /// <summary>The price.</summary>
    public double amountRequired;

    [NonSerialized]
    public float lastPurchaseTick;

    // The interacting characters of this frame, taken first: a payment can finish interactions.
    [NonSerialized]
    private readonly List<GameCharacter> paying = [];

    public double amountDeposited => inventory != null && reference is not null ? inventory.GetAmount(reference) : 0;

    public double playerAmount => playerInventory != null && reference is not null ? playerInventory.GetAmount(reference) : 0;

    public virtual bool isPurchased => requiredMoney <= 0;

    public virtual double requiredMoney => amountRequired - amountDeposited;

    public virtual void OnChanged()
    {
        RefreshInteractionPoint();
        if (display != null)
        {
            display.SetAmount(requiredMoney);
        }
    }

    /// <summary>Switches the point on, and shows the display, exactly while something is still required.</summary>
    public virtual void RefreshInteractionPoint()
    {
        var open = requiredMoney > 0;
        if (interactionPoint != null)
        {
            interactionPoint.SetInteractible(open);
        }

        if (display != null)
        {
            display.SetVisible(open);
        }
    }

    public virtual void SetPrice(double price)
    {
        amountRequired = price;
        OnChanged();
    }

    public virtual void TestDeposit()
    {
        onPurchaseComplete += () => Debug.Log("purchase complete", this);
        SetPrice(100);
    }

    protected override void OnWake()
    {
        inventory = InitializeModule<TInventory>(inventory);
        base.OnWake();
        if (inventory != null)
        {
            inventory.onContentsChanged += OnChanged;
            inventory.onDisplayedContentsChanged += OnChanged;
        }

        BasePlayerCharacter.DoWhenLocalPlayerExists(() => playerInventory = PointInventories.Of<TInventory>(BasePlayerCharacter.localPlayer));
        if (display != null && reference is not null)
        {
            display.SetReference(reference);
        }
    }

    /// <summary>
    /// Subscribes the handlers, then shows the state as loaded: the display shows what is still required from the
    /// start, so a half-paid point does not show its full price after a restart.
    /// </summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        OnChanged();
    }

    protected override void Update()
    {
        if (isPurchased || interactionPoint == null || inventory == null || reference is null)
        {
            return;
        }

        paying.Clear();
        paying.AddRange(interactionPoint.GetInteractingObjectsOfType<GameCharacter>());
        foreach (var character in paying)
        {
            if (character == null || playerAmount <= 0)
            {
                continue;
            }

            var now = Time.GameTime;
            if (!(now - lastPurchaseTick > paymentFrequency))
            {
                continue;
            }

            lastPurchaseTick = now;
            var chunk = paymentFrequency != 0 ? Math.Ceiling(amountRequired / ChunksPerPrice) : amountRequired;
            chunk = Math.Min(chunk, requiredMoney);
            if (chunk > playerAmount)
            {
                chunk = Math.Max(playerAmount, 1);
            }

            if (!playerInventory!.CanAfford(reference, chunk))
            {
                continue;
            }

            playerInventory.Transfer(inventory, reference, chunk, true, static () => { }, 1, false);
            if (amountDeposited >= amountRequired)
            {
                onPurchaseComplete?.Invoke();
                interactionPoint.CancelInteraction(character.GameObject);
                Save();
                return;
            }

            onPurchaseProgress?.Invoke();
            Save();
        }
    }
}
