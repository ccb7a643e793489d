using Engine;

namespace Tolm.Core;

/// <summary>
/// A point that hands everything it holds to the first character in its zone, as far as the character's room allows;
/// what does not fit moves on a later frame. Interactible exactly while it shows goods. Its stock is saved with it.
/// </summary>
public abstract class BaseCollectionPoint<TScriptable, TReference, TQuantity, TInventory, TDisplay> : DynamicInteractionEntity
    where TScriptable : BaseScriptableType
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TQuantity : BaseScriptableTypeQuantity<TReference, TScriptable>
    where TInventory : BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity>
    where TDisplay : BaseQuantityDisplay<TScriptable, TReference, TQuantity, TInventory>
{
    public TReference? reference;

    public TDisplay? display;

    /// <summary>After every change of the real or displayed stock.</summary>
    public Action? onChanged;

    /// <summary>After a hand-over, with the character and the amount handed over.</summary>
    public Action<GameCharacter, double>? onCollect;

    public TInventory? inventory;

    public virtual bool hasResources => storedAmount > 0;

    public virtual bool hasDisplayedResources => storedDisplayAmount > 0;

    public virtual double storedAmount => inventory != null && reference is not null ? inventory.GetAmount(reference) : 0;

    public virtual double storedDisplayAmount => inventory != null && reference is not null ? inventory.GetDisplayedAmount(reference) : 0;

    public virtual void OnChanged()
    {
        SetVisible(hasDisplayedResources);
        if (display != null)
        {
            display.SetAmount(storedDisplayAmount);
        }

        onChanged?.Invoke();
    }

    public virtual void OnCollect(GameCharacter character, double amount) => onCollect?.Invoke(character, amount);

    /// <summary>Switches the interaction point, and shows or hides the display with it.</summary>
    public virtual void SetVisible(bool on)
    {
        if (interactionPoint != null)
        {
            interactionPoint.SetInteractible(on);
        }

        if (display != null)
        {
            display.SetVisible(on);
        }
    }

    /// <summary>Moves the whole stock into the character's inventory of this kind, as far as it fits; returns the amount moved.</summary>
    public virtual double TransferTo(GameCharacter character)
    {
        var receiver = PointInventories.Of<TInventory>(character);
        if (inventory == null || receiver == null || reference is null)
        {
            return 0;
        }

        var moved = inventory.Transfer(receiver, reference, playHaptics: true);
        OnCollect(character, moved);
        return moved;
    }

    /// <summary>Takes everything the character holds of the goods.</summary>
    public virtual void TransferFrom(GameCharacter character)
    {
        var giver = PointInventories.Of<TInventory>(character);
        if (inventory == null || giver == null || reference is null)
        {
            return;
        }

        giver.Transfer(inventory, reference, playHaptics: true);
        OnChanged();
    }

    public virtual void AddAmount(double amount)
    {
        if (inventory != null && reference is not null)
        {
            inventory.AddAmount(reference, amount);
        }
    }

    /// <summary>The animated add: the displayed stock follows the models landing from the source.</summary>
    public virtual void AddAmount(double amount, Transform sourcePosition, bool playHaptics = false, Action? onAnimationFinished = null)
    {
        if (inventory != null && reference is not null)
        {
            inventory.AddAmount(reference, amount, sourcePosition, playHaptics, onAnimationFinished);
        }
    }

    public virtual void SetReference(TReference reference)
    {
        this.reference = reference;
        if (display != null)
        {
            display.SetReference(reference);
        }
    }

    public virtual void TestDeposit() => AddAmount(100);

    protected override void OnWake()
    {
        inventory = InitializeModule<TInventory>(inventory);
        if (inventory != null)
        {
            inventory.onContentsChanged += OnChanged;
            inventory.onDisplayedContentsChanged += OnChanged;
        }

        if (display != null && reference is not null)
        {
            display.SetReference(reference);
        }

        base.OnWake();
        SetVisible(hasResources);
        OnChanged();
    }

    protected override void Update()
    {
        var character = interactionPoint != null ? interactionPoint.GetInteractingObjectsOfType<GameCharacter>().FirstOrDefault() : null;
        if (!hasResources || character == null)
        {
            return;
        }

        var receiver = PointInventories.Of<TInventory>(character);
        if (receiver != null && !receiver.isFull)
        {
            TransferTo(character);
        }
    }
}
