using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Tolm.Core;

/// <summary>
/// The entity module that holds amounts of many data types of one kind, one quantity per type, with a limit on the
/// total and per-type maximums (the quantities' own). Beside the real amounts it keeps a displayed copy that follows
/// the transfer effect: the real amount changes at once and is saved, the displayed one moves a unit per flying copy
/// and takes the real amount when the effect ends.
/// </summary>
/// <remarks>
/// Main thread only. Every real change made through the module (add, consume, clear) saves the owner, even when
/// nothing moved; limits and displayed amounts are never saved. Effect callbacks arrive later on the main thread, so
/// other operations may run between them.
/// </remarks>
public abstract class BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity> : EntityModule
    where TScriptable : BaseScriptableType
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TQuantity : BaseScriptableTypeQuantity<TReference, TScriptable>
{
    // Made by reflection so that the concrete kinds need no more than their natural constructors.
    private static readonly ConstructorInfo? ReferenceConstructor = typeof(TReference).GetConstructor(Type.EmptyTypes);
    private static readonly ConstructorInfo? QuantityConstructor =
        typeof(TQuantity).GetConstructor([typeof(TReference), typeof(double)]);

    /// <summary>The real amounts, at most one quantity per type id.</summary>
    [NonSerialized]
    public List<TQuantity> contents = [];

    /// <summary>The displayed amounts, separate quantity objects, made when a displayed operation first touches a type.</summary>
    [NonSerialized]
    public List<TQuantity> displayedContents = [];

    /// <summary>The limit on the sum of the real amounts; 0 or less means none.</summary>
    public double totalItemsMax;

    /// <summary>After every change of a displayed amount and after a total-limit change.</summary>
    public Action? onDisplayedContentsChanged;

    /// <summary>After a displayed add, with a new quantity of the type and the amount added.</summary>
    public Action<TQuantity>? onDisplayedItemAdded;

    /// <summary>After a displayed removal, with a new quantity of the type and the amount removed.</summary>
    public Action<TQuantity>? onDisplayedItemRemoved;

    /// <summary>After every real add, take and clear, and after a total-limit change.</summary>
    public Action? onContentsChanged;

    /// <summary>After a real add, with a new quantity of the type and the amount added.</summary>
    public Action<TQuantity>? onItemAdded;

    /// <summary>After a real take, with a new quantity of the type and the amount taken.</summary>
    public Action<TQuantity>? onItemRemoved;

    /// <summary>After <see cref="SetTotalLimit"/>.</summary>
    public Action? onTotalItemsLimitChanged;

    public override string saveKey => "resourceInventory";

    public double totalItems => Sum(contents);

    public double totalDisplayedItems => Sum(displayedContents);

    public double totalItemLimit => totalItemsMax;

    public bool isFull => totalItemsMax > 0 && totalItems >= totalItemsMax;

    public bool isEmpty => totalItems == 0;

    public virtual TReference CreateReference(string type)
    {
        if (ReferenceConstructor == null)
        {
            throw new InvalidOperationException(
                typeof(TReference).FullName + " needs a constructor without parameters, or " + GetType().FullName + " must override CreateReference.");
        }

        var reference = (TReference)ReferenceConstructor.Invoke(null);
        reference.type = type;
        return reference;
    }

    /// <summary>A new quantity of the reference with the amount unrounded and no maximum.</summary>
    public virtual TQuantity CreateQuantity(TReference type, double amount)
    {
        if (QuantityConstructor == null)
        {
            throw new InvalidOperationException(
                typeof(TQuantity).FullName + " needs a constructor (" + typeof(TReference).Name + ", double), or " + GetType().FullName +
                " must override CreateQuantity.");
        }

        return (TQuantity)QuantityConstructor.Invoke([type, amount]);
    }

    public virtual TQuantity CreateQuantity(string type, double amount) => CreateQuantity(CreateReference(type), amount);

    /// <summary>The type's quantity; a new one of amount 0 holding the given reference is appended when there is none.</summary>
    public virtual TQuantity GetOrAddContent(TReference type) => GetOrAdd(contents, type);

    public virtual TQuantity GetOrAddDisplayedContent(TReference type) => GetOrAdd(displayedContents, type);

    /// <summary>
    /// How much of the amount would fit under the total limit and the type's maximum, unrounded. Changes nothing, except
    /// that it makes the type's empty entry when the type has none.
    /// </summary>
    public virtual double VirtualAdd(TReference type, double amount, bool allowOverflow = false)
    {
        var total = totalItems;
        if (!allowOverflow && totalItemsMax > 0 && total + amount > totalItemsMax)
        {
            amount = Math.Max(totalItemsMax - total, 0);
        }

        if (amount == 0)
        {
            return 0;
        }

        var q = GetOrAddContent(type);
        var have = q.amount;
        if (allowOverflow)
        {
            return amount;
        }

        var max = q.maxAmount;
        return max > 0 && amount + have > max ? Math.Max(max - have, 0) : amount;
    }

    /// <summary>How much of the amount could be taken: all of it, or what is held when that is less.</summary>
    public virtual double VirtualSubtract(TReference type, double amount)
    {
        var have = GetAmount(type);
        return amount > have ? have : amount;
    }

    public virtual void _AddDisplayed(TReference type, double amount)
    {
        GetOrAddDisplayedContent(type).Add(amount);
        onDisplayedContentsChanged?.Invoke();
        onDisplayedItemAdded?.Invoke(CreateQuantity(type, amount));
    }

    public virtual void _RemoveDisplayed(TReference type, double amount)
    {
        GetOrAddDisplayedContent(type).Subtract(amount);
        onDisplayedContentsChanged?.Invoke();
        onDisplayedItemRemoved?.Invoke(CreateQuantity(type, amount));
    }

    public virtual void _SetDisplayed(TReference type, double amount)
    {
        GetOrAddDisplayedContent(type).Set(amount);
        onDisplayedContentsChanged?.Invoke();
    }

    /// <summary>
    /// Adds what fits to the real amount and saves the owner; returns what was added. Also when nothing fits the events
    /// are raised (with 0) and the owner is saved. The displayed amount is left alone.
    /// </summary>
    public virtual double _Add(TReference type, double amount, bool allowOverflow = false)
    {
        if (Refuses(type, amount, "adding"))
        {
            return 0;
        }

        var fit = VirtualAdd(type, amount, allowOverflow);
        var q = GetOrAddContent(type);
        var added = Math.Min(q.Add(fit, allowOverflow), fit);
        onItemAdded?.Invoke(CreateQuantity(type, added));
        onContentsChanged?.Invoke();
        SaveOwner();
        return added;
    }

    /// <summary>Takes up to the amount (a fraction is not taken: 2.5 takes 2) and saves the owner; returns what was taken.</summary>
    public virtual double _Consume(TReference type, double amount)
    {
        if (Refuses(type, amount, "taking"))
        {
            return 0;
        }

        var take = VirtualSubtract(type, amount);
        var q = GetOrAddContent(type);
        var taken = Math.Min(q.Subtract(take), take);
        onItemRemoved?.Invoke(CreateQuantity(type, taken));
        onContentsChanged?.Invoke();
        SaveOwner();
        return taken;
    }

    /// <summary>The real amount; 0 when the type has no quantity (none is made).</summary>
    public virtual double GetAmount(TReference type)
    {
        var q = Find(contents, type);
        return q is null ? 0 : q.amount;
    }

    /// <summary>The displayed amount, never below 0; 0 when the type has no displayed quantity.</summary>
    public virtual double GetDisplayedAmount(TReference type)
    {
        var q = Find(displayedContents, type);
        return q is null ? 0 : Math.Max(q.amount, 0);
    }

    /// <summary>Whether the real amount is at least the amount, unrounded.</summary>
    public virtual bool CanAfford(TReference type, double amount) => amount <= GetAmount(type);

    /// <summary>Gives the type's quantity (made when absent) the maximum; no event, no save.</summary>
    public virtual void SetLimit(TReference type, double max, bool allowOverflow = true) =>
        GetOrAddContent(type).SetMaxAmount(max, allowOverflow);

    /// <summary>The maximum of the type's quantity, made when absent; -1 when none was set.</summary>
    public virtual double GetLimit(TReference type) => GetOrAddContent(type).GetMaxAmount();

    /// <summary>Sets the total limit and raises the three change events. No save; amounts above the new limit stay.</summary>
    public virtual void SetTotalLimit(double max)
    {
        totalItemsMax = max;
        onContentsChanged?.Invoke();
        onDisplayedContentsChanged?.Invoke();
        onTotalItemsLimitChanged?.Invoke();
    }

    /// <summary>
    /// Moves up to the amount to the target, which takes what fits, with the target's effect flying from this owner
    /// and an undrawn effect lowering this side's displayed amount. Returns the amount moved; the callback runs when
    /// the target's effect ends.
    /// </summary>
    /// <remarks>
    /// Only whole units move, and never a negative amount: the target would round a fraction up while this side rounds
    /// its take towards zero, so moving 2.5 would add 3 there and take 2 here, and a negative amount would move backwards.
    /// </remarks>
    public virtual double Transfer(
        BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity> target,
        TReference type,
        double amount,
        bool playHaptics = true,
        Action? callback = null,
        int? animationAmount = null,
        bool allowOverflow = false)
    {
        // An infinite amount is clamped to what is held below; only NaN has no meaning here.
        if (double.IsNaN(amount) && Refuses(type, amount, "moving"))
        {
            return 0;
        }

        amount = Math.Max(Math.Floor(Math.Min(amount, GetAmount(type))), 0);
        var moved = target.AddAmount(type, amount, owner.transferAnimationTransform, playHaptics, callback, animationAmount, allowOverflow);
        ConsumeAmount(type, moved, target.owner.transferAnimationTransform, false, null, null, render: false);
        return moved;
    }

    /// <summary><see cref="Transfer(BaseScriptableTypeInventoryEntityModule{TScriptable, TReference, TQuantity}, TReference, double, bool, Action?, int?, bool)"/> of all that is held of the type.</summary>
    public virtual double Transfer(
        BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity> target,
        TReference type,
        bool playHaptics = true,
        Action? callback = null,
        int? animationAmount = null,
        bool allowOverflow = false) =>
        Transfer(target, type, GetAmount(type), playHaptics, callback, animationAmount, allowOverflow);

    /// <summary>
    /// Adds what fits and flies it in from the position to the owner; the displayed amount rises by one per arriving copy
    /// and takes the real amount when the last lands, then the callback runs. When nothing was added, no effect plays
    /// and the callback is never called. Returns the amount added.
    /// </summary>
    public virtual double AddAmount(
        TReference type,
        double amount,
        Transform animateFromPosition,
        bool playHaptics = false,
        Action? callback = null,
        int? animationAmount = null,
        bool allowOverflow = false)
    {
        var result = _Add(type, amount, allowOverflow);
        if (!(result > 0))
        {
            return result;
        }

        MakeTransferAnimation(
            CreateQuantity(type, animationAmount ?? result),
            animateFromPosition,
            owner.transferAnimationTransform,
            playHaptics,
            () => FinishTransfer(type, callback),
            () => _AddDisplayed(type, 1),
            TransferAnimation.PerItemCallbackTiming.ON_FINISH,
            true);
        return result;
    }

    /// <summary>Adds what fits and moves the displayed amount by the same at once.</summary>
    public virtual double AddAmount(TReference type, double amount, bool allowOverflow = false)
    {
        if (Refuses(type, amount, "adding"))
        {
            return 0;
        }

        var added = _Add(type, amount, allowOverflow);
        _AddDisplayed(type, added);
        return added;
    }

    /// <summary>
    /// Takes up to the amount and flies it from the owner to the position; the displayed amount falls by one per leaving
    /// copy and takes the real amount when the last lands, then the callback runs. Returns the amount taken.
    /// </summary>
    public virtual double ConsumeAmount(
        TReference type,
        double amount,
        Transform animateToPosition,
        bool playHaptics = false,
        Action? callback = null,
        int? animationAmount = null,
        bool render = true)
    {
        var result = _Consume(type, amount);
        if (!(result > 0))
        {
            return result;
        }

        MakeTransferAnimation(
            CreateQuantity(type, animationAmount ?? result),
            owner.transferAnimationTransform,
            animateToPosition,
            playHaptics,
            () => FinishTransfer(type, callback),
            () => _RemoveDisplayed(type, 1),
            TransferAnimation.PerItemCallbackTiming.ON_BEGIN,
            render);
        return result;
    }

    /// <summary>Takes up to the amount and moves the displayed amount by the same at once.</summary>
    public virtual double ConsumeAmount(TReference type, double amount)
    {
        if (Refuses(type, amount, "taking"))
        {
            return 0;
        }

        var taken = _Consume(type, amount);
        _RemoveDisplayed(type, taken);
        return taken;
    }

    /// <summary>The animated take of each quantity in order; the callback is handed to every one of them.</summary>
    public virtual void ConsumeAmount(List<TQuantity> consume, Transform animateToPosition, bool playHaptics = false, Action? callback = null)
    {
        foreach (var q in consume)
        {
            ConsumeAmount(q.reference, q.amount, animateToPosition, playHaptics, callback, null, true);
        }
    }

    /// <summary>Removes the types from both lists, then raises <see cref="onContentsChanged"/> and saves the owner.</summary>
    public virtual void Clear(List<TReference> references)
    {
        contents.RemoveAll(q => references.Exists(r => SameType(q.reference, r)));
        displayedContents.RemoveAll(q => references.Exists(r => SameType(q.reference, r)));
        onContentsChanged?.Invoke();
        SaveOwner();
    }

    public virtual void Clear(TReference resource) => Clear([resource]);

    /// <summary>Empties both lists, then raises <see cref="onContentsChanged"/> and saves the owner.</summary>
    public virtual void Clear()
    {
        contents.Clear();
        displayedContents.Clear();
        onContentsChanged?.Invoke();
        SaveOwner();
    }

    /// <summary>Logs "Inventory:" and a line "id: amount" per type held.</summary>
    public virtual void DebugContents()
    {
        var text = new StringBuilder("Inventory:");
        foreach (var q in contents)
        {
            text.Append('\n').Append(q.reference.type).Append(": ").Append(q.amount.ToString(CultureInfo.CurrentCulture));
        }

        Debug.Log(text.ToString(), this);
    }

    /// <summary>
    /// Plays the transfer effect of the quantity's type for its amount between the two points, calling
    /// <paramref name="perItemCallback"/> once per flying copy as it leaves (<c>ON_BEGIN</c>) or arrives (<c>ON_FINISH</c>)
    /// and <paramref name="callback"/> once after the last; with <paramref name="render"/> false the same timing and
    /// calls, drawing nothing.
    /// </summary>
    public abstract void MakeTransferAnimation(
        TQuantity quantity,
        Transform fromPosition,
        Transform toPosition,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming = TransferAnimation.PerItemCallbackTiming.ON_FINISH,
        bool render = true);

    /// <summary>A member per held type in list order, the amount as a number, 0 included: {"wood":12,"stone":0}.</summary>
    public override JSONNode SerializeJSON()
    {
        var json = new JSONObject();
        foreach (var q in contents)
        {
            json[q.reference.type ?? ""] = q.amount;
        }

        return json;
    }

    /// <summary>
    /// Takes each member's amount exactly, for the real and the displayed amount, raising and saving nothing. Quantities
    /// already held are updated in place, so their subscribers and maximums survive a load; types the record lacks
    /// drop to 0. The lists then stand in the record's order, the types it lacks behind.
    /// </summary>
    public override void DeserializeJSON(JSONNode data)
    {
        // Checked whole before anything changes, so a record of the wrong shape leaves the inventory as it was; an
        // amount that is no finite number is refused and its type counts as absent.
        var record = StoredAmount.RequireAmounts(data, "The inventory \"" + saveKey + "\"");
        var amounts = new JSONObject();
        foreach (var name in record.Keys)
        {
            var amount = StoredAmount.Read(record[name], name);
            if (StoredAmount.IsUsable(amount, record[name], name))
            {
                amounts[name] = amount;
            }
        }

        Restore(contents, amounts);
        Restore(displayedContents, amounts);
    }

    private static double Sum(List<TQuantity> list)
    {
        var sum = 0d;
        foreach (var q in list)
        {
            sum += q.amount;
        }

        return sum;
    }

    private static bool SameType(TReference? a, TReference? b) =>
        a is not null && b is not null && string.Equals(a.type, b.type, StringComparison.Ordinal);

    private static TQuantity? Find(List<TQuantity> list, TReference type) => list.Find(q => SameType(q.reference, type));

    private TQuantity GetOrAdd(List<TQuantity> list, TReference type)
    {
        var q = Find(list, type);
        if (q is null)
        {
            q = CreateQuantity(type, 0);
            list.Add(q);
        }

        return q;
    }

    private void Restore(List<TQuantity> list, JSONNode data)
    {
        var held = new List<TQuantity>(list);
        list.Clear();
        foreach (var name in data.Keys)
        {
            var value = data[name].AsDouble;
            var q = held.Find(h => string.Equals(h.reference.type, name, StringComparison.Ordinal));
            if (q is null)
            {
                list.Add(CreateQuantity(name, value));
                continue;
            }

            held.Remove(q);
            q.DeserializeJSON(new JSONObject { [name] = value });
            list.Add(q);
        }

        foreach (var q in held)
        {
            q.DeserializeJSON(new JSONObject { [q.reference.type ?? ""] = 0 });
            list.Add(q);
        }
    }

    // NaN slips through every comparison of the fit, so a refused amount would come back as NaN and reach the events;
    // it changes nothing instead: no event, no save, 0 returned.
    private static bool Refuses(TReference type, double amount, string operation)
    {
        if (double.IsFinite(amount))
        {
            return false;
        }

        Debug.LogError(
            "The inventory ignored " + operation + " " + amount.ToString(CultureInfo.InvariantCulture) + " of \"" + type.type +
            "\": the amount is not a finite number.");
        return true;
    }

    private void FinishTransfer(TReference type, Action? callback)
    {
        _SetDisplayed(type, GetAmount(type));
        callback?.Invoke();
    }

    private void SaveOwner()
    {
        var entity = owner;
        if (entity != null)
        {
            entity.Save();
        }
    }
}
