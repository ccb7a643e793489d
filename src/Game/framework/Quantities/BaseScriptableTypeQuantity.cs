using System.Globalization;
using Engine;

namespace Tolm.Core;

/// <summary>
/// An amount of one data type, with an optional maximum. What is added, set or tested is first rounded up to a whole
/// number, so a subtraction removes the amount rounded towards zero (subtracting 2.5 removes 2).
/// </summary>
/// <remarks>
/// A plain object, main thread only. Unless overflow is allowed, the amount is kept between 0 and the maximum (0 or less
/// means none); <see cref="Set"/> and <see cref="SetMaxAmount"/> allow overflow by default. The events of an add carry
/// the rounded amount asked for, not what was kept; the return value says by how much the amount really changed.
/// </remarks>
public class BaseScriptableTypeQuantity<TReference, TScriptable> : IJsonSerializable
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TScriptable : BaseScriptableType
{
    private TReference _reference;

    /// <summary>The amount; kept whole by the operations, though a constructor or a load may give it a fraction.</summary>
    protected double quantity;

    /// <summary>The maximum; 0 or less means none.</summary>
    protected double maxQuantity = -1;

    public BaseScriptableTypeQuantity(TReference reference)
    {
        _reference = reference;
    }

    /// <summary>Takes the amount as given, unrounded.</summary>
    public BaseScriptableTypeQuantity(TReference reference, double amount)
    {
        _reference = reference;
        quantity = amount;
    }

    /// <summary>Raised after every change that is not suppressed.</summary>
    public event Action? onChanged;

    /// <summary>Raised when a non-suppressed add of a positive (rounded) amount happens.</summary>
    public event Action<double>? onAdded;

    /// <summary>Raised when a non-suppressed add of a negative (rounded) amount happens, with that negative amount.</summary>
    public event Action<double>? onRemoved;

    /// <summary>Which data type is counted.</summary>
    public TReference reference
    {
        get => _reference;
        set => _reference = value;
    }

    /// <summary>The referenced template, looked up now.</summary>
    public TScriptable? data => reference.data;

    public virtual double amount => quantity;

    public virtual double maxAmount => maxQuantity;

    /// <summary>The id of the counted type, "" when the reference names none.</summary>
    protected string typeId => reference is null ? "" : reference.type ?? "";

    public virtual void RaiseOnAdded(double amt) => onAdded?.Invoke(amt);

    public virtual void RaiseOnRemoved(double amt) => onRemoved?.Invoke(amt);

    public virtual void RaiseOnChanged() => onChanged?.Invoke();

    /// <summary>What <paramref name="quantity"/> would be corrected to: floored at 0 and cut to the maximum, unless overflow is allowed.</summary>
    public virtual double VirtualQuantityOverflow(bool allowOverflow, double quantity)
    {
        if (allowOverflow)
        {
            return quantity;
        }

        var r = maxQuantity > 0 && quantity > maxQuantity ? maxQuantity : quantity;
        return r < 0 ? 0 : r;
    }

    /// <summary>Corrects the amount; returns what was cut off (negative when the floor raised it to 0).</summary>
    public virtual double ManageOverflow(bool allowOverflow)
    {
        var old = quantity;
        quantity = VirtualQuantityOverflow(allowOverflow, quantity);
        return old - quantity;
    }

    /// <summary>By how much the amount would change if <paramref name="addAmount"/> were added; unrounded, changes nothing.</summary>
    public virtual double VirtualAdd(double addAmount, bool allowOverflow = false) =>
        VirtualQuantityOverflow(allowOverflow, quantity + addAmount) - quantity;

    /// <summary>
    /// Adds the amount rounded up; returns by how much the amount changed. An amount that is not a finite number is
    /// refused with a logged error and changes nothing, as it would turn the amount, and every save of it, into nonsense.
    /// </summary>
    public virtual double Add(double amount, bool allowOverflow = false, bool surpressEvent = false)
    {
        if (!IsUsable(amount, "adding"))
        {
            return 0;
        }

        var a = Math.Ceiling(amount);
        quantity += a;
        var cut = ManageOverflow(allowOverflow);
        if (!surpressEvent)
        {
            if (a > 0)
            {
                RaiseOnAdded(a);
            }
            else if (a < 0)
            {
                RaiseOnRemoved(a);
            }

            RaiseOnChanged();
        }

        return Math.Abs(a - cut);
    }

    /// <summary>Adds the other quantity's amount when it counts the same type; 0 and no change otherwise.</summary>
    public virtual double Add(BaseScriptableTypeQuantity<TReference, TScriptable>? quantity, bool allowOverflow = false, bool surpressEvent = false) =>
        CountsSameType(quantity) ? Add(quantity!.amount, allowOverflow, surpressEvent) : 0;

    /// <summary><see cref="Add(double, bool, bool)"/> of the negated amount, so 2.5 removes 2.</summary>
    public virtual double Subtract(double amount, bool allowOverflow = false, bool surpressEvent = false) =>
        Add(-amount, allowOverflow, surpressEvent);

    public virtual double Subtract(BaseScriptableTypeQuantity<TReference, TScriptable>? quantity, bool allowOverflow = false, bool surpressEvent = false) =>
        CountsSameType(quantity) ? Subtract(quantity!.amount, allowOverflow, surpressEvent) : 0;

    /// <summary>Sets the amount, rounded up; raises only <see cref="onChanged"/>. A non-finite amount is refused as in <see cref="Add(double, bool, bool)"/>.</summary>
    public virtual void Set(double amount, bool allowOverflow = true, bool surpressEvent = false)
    {
        if (!IsUsable(amount, "setting"))
        {
            return;
        }

        quantity = Math.Ceiling(amount);
        ManageOverflow(allowOverflow);
        if (!surpressEvent)
        {
            RaiseOnChanged();
        }
    }

    public virtual bool CanAfford(double amount) => quantity >= Math.Ceiling(amount);

    /// <summary>
    /// Sets the maximum and corrects the amount; returns what was cut off. No event. With overflow allowed (the default)
    /// an amount above the new maximum stays until the next add or set that refuses overflow.
    /// </summary>
    public virtual double SetMaxAmount(double amount, bool allowOverflow = true)
    {
        maxQuantity = amount;
        return ManageOverflow(allowOverflow);
    }

    public virtual double GetMaxAmount() => maxQuantity;

    /// <summary>One member named with the counted type's id, holding the amount: {"money":1250}.</summary>
    public virtual JSONNode SerializeJSON() => new JSONObject { [typeId] = quantity };

    /// <summary>
    /// Takes the member named with the counted type's id exactly: no rounding, no maximum, no event. A text that holds
    /// no finite number is refused (logged, the amount kept); an object, array or boolean throws <see cref="FormatException"/>.
    /// </summary>
    public virtual void DeserializeJSON(JSONNode data)
    {
        if (data != null && data.HasKey(typeId))
        {
            var stored = StoredAmount.Read(data[typeId], typeId);
            if (StoredAmount.IsUsable(stored, data[typeId], typeId))
            {
                quantity = stored;
            }
        }
    }

    private bool CountsSameType(BaseScriptableTypeQuantity<TReference, TScriptable>? other) =>
        other is not null && string.Equals(other.typeId, typeId, StringComparison.Ordinal);

    private bool IsUsable(double amount, string operation)
    {
        if (double.IsFinite(amount))
        {
            return true;
        }

        Debug.LogError(
            "The quantity of \"" + typeId + "\" ignored " + operation + " " + amount.ToString(CultureInfo.InvariantCulture) +
            ": the amount is not a finite number.");
        return false;
    }
}
