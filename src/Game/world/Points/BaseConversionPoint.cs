namespace Tolm.Core;

/// <summary>
/// A point that takes the listed inputs from each character in its zone and converts whole multiples of each input's
/// ratio at once; leftovers stay in the point and count towards later conversions. The point never switches its zone.
/// </summary>
public abstract partial class BaseConversionPoint<TScriptable, TReference, TQuantity, TInventory, TDisplay> : DynamicInteractionEntity
    where TScriptable : BaseScriptableType
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TQuantity : BaseScriptableTypeQuantity<TReference, TScriptable>
    where TInventory : BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity>
    where TDisplay : BaseQuantityDisplay<TScriptable, TReference, TQuantity, TInventory>
{
    public List<ConversionRatio> input = [];

    /// <summary>Take an input whenever the character holds at least 1 of it, not only a whole ratio.</summary>
    public bool canDepositPartialAmounts = true;

    /// <summary>With the character and the number of conversions.</summary>
    public Action<GameCharacter, int>? onPurchase;

    /// <summary>After each deposit into the point.</summary>
    public Action? onStoredAmountChanged;

    /// <summary>Holds deposited inputs until they are converted.</summary>
    public TInventory? inventory;

    [NonSerialized]
    private readonly List<GameCharacter> converting = [];

    public double GetStoredAmount(TReference reference) => inventory != null ? inventory.GetAmount(reference) : 0;

    /// <summary>Pays for <paramref name="count"/> conversions of the input.</summary>
    public abstract void OnConvert(GameCharacter character, TReference reference, int count);

    public virtual void HandlePlayerInteraction(GameCharacter character)
    {
        var giver = PointInventories.Of<TInventory>(character);
        if (giver == null || inventory == null)
        {
            return;
        }

        foreach (var entry in input)
        {
            // A ratio of no units would convert without end.
            if (entry.reference is null || !(entry.amountRequired > 0))
            {
                continue;
            }

            var threshold = canDepositPartialAmounts ? 1 : entry.amountRequired;
            if (giver.GetAmount(entry.reference) < threshold)
            {
                continue;
            }

            giver.Transfer(inventory, entry.reference, true, static () => { }, null, false);
            onStoredAmountChanged?.Invoke();
            var count = (int)Math.Floor(inventory.GetAmount(entry.reference) / entry.amountRequired);
            inventory.ConsumeAmount(entry.reference, count * entry.amountRequired);
            if (count >= 1)
            {
                onPurchase?.Invoke(character, count);
                OnConvert(character, entry.reference, count);
            }
        }
    }

    protected override void OnWake()
    {
        inventory = InitializeModule<TInventory>(inventory);
        base.OnWake();
    }

    protected override void Update()
    {
        if (interactionPoint == null)
        {
            return;
        }

        converting.Clear();
        converting.AddRange(interactionPoint.GetInteractingObjectsOfType<GameCharacter>());
        foreach (var character in converting)
        {
            if (character != null)
            {
                HandlePlayerInteraction(character);
            }
        }
    }
}
