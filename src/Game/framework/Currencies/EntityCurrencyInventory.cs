using System.Numerics;
using Engine;
using Tolm.Components;

namespace Tolm.Core;

/// <summary>
/// The currency module: one quantity of every currency in the database, in database order, made once when the module
/// is initialised and kept for the owner's life. Its record lists every currency, zeros included:
/// {"money":1250,"gems":3,"energy":0}.
/// </summary>
/// <remarks>
/// Main thread only. Every change of a quantity, also one made on the quantity directly (a purchase, a payout), raises
/// <see cref="BaseScriptableTypeInventoryEntityModule{TScriptable, TReference, TQuantity}.onContentsChanged"/> and saves
/// the owner at once; loading sets the quantities in place and writes nothing.
/// </remarks>
public class EntityCurrencyInventory : BaseScriptableTypeInventoryEntityModule<Currency, CurrencyReference, CurrencyQuantity>
{
    /// <summary>The quantity of "money"; nothing when the database has no such currency.</summary>
    [NonSerialized]
    public CurrencyQuantity? money;

    [NonSerialized]
    public CurrencyQuantity? gems;

    [NonSerialized]
    public CurrencyQuantity? energy;

    [NonSerialized]
    private bool loading;

    public override string saveKey => "currencies";

    /// <summary>Sets the owner, then makes one quantity of amount 0 per currency of the database, in its order.</summary>
    public override void Initialize(Entity character)
    {
        base.Initialize(character);
        var database = BaseScriptableTypeDatabase<Currency>.instance;
        if (database == null)
        {
            Debug.LogError("The currency module of " + character.Name + " found no " + nameof(CurrencyDatabase) + " in the scene; it holds no currencies.", this);
        }
        else
        {
            foreach (var currency in database.list)
            {
                if (currency == null || Get(currency.type) != null)
                {
                    continue;
                }

                var quantity = new CurrencyQuantity(new CurrencyReference(currency.type), 0);
                quantity.onChanged += CurrencyChanged;
                contents.Add(quantity);
            }
        }

        money = Get("money");
        gems = Get("gems");
        energy = Get("energy");
    }

    /// <summary>The first quantity whose currency id is <paramref name="type"/> (ordinal), or nothing.</summary>
    public CurrencyQuantity? Get(string? type) =>
        contents.Find(q => string.Equals(q.reference.type, type, StringComparison.Ordinal));

    /// <summary>
    /// Sets each held currency the record names (rounded up, events raised); other members are ignored and currencies
    /// the record lacks keep their amounts. No quantity is made or dropped, so subscriptions survive.
    /// </summary>
    public override void DeserializeJSON(JSONNode data)
    {
        // A record of the wrong shape counts as unreadable before any currency changes.
        var record = StoredAmount.RequireAmounts(data, "The currency module \"" + saveKey + "\"", name => Get(name) != null);
        loading = true;
        try
        {
            foreach (var name in record.Keys)
            {
                var quantity = Get(name);
                if (quantity == null)
                {
                    continue;
                }

                var amount = StoredAmount.Read(record[name], name);
                if (StoredAmount.IsUsable(amount, record[name], name))
                {
                    quantity.Set(amount, true);
                }
            }
        }
        finally
        {
            loading = false;
        }
    }

    public override void MakeTransferAnimation(
        CurrencyQuantity quantity,
        Transform fromPosition,
        Transform toPosition,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming = TransferAnimation.PerItemCallbackTiming.ON_FINISH,
        bool render = true) =>
        BaseFXManager.MakeCurrencyTransfer(
            quantity.reference, quantity.amount, fromPosition, toPosition, playHaptics, callback, perItemCallback, perItemCallbackTiming, render);

    /// <summary>
    /// The animated add; when the flying copies have landed the callback runs, then a floating text of the amount asked
    /// for rises half a metre above the owner's transfer point. When nothing was added neither runs.
    /// </summary>
    public double AddAmountWithFloatingText(
        CurrencyReference type,
        double amount,
        Transform animateFromPosition,
        bool playHaptics = false,
        Action? callback = null,
        int? animationAmount = null,
        bool allowOverflow = false) =>
        AddAmount(
            type,
            amount,
            animateFromPosition,
            playHaptics,
            () =>
            {
                callback?.Invoke();
                var entity = owner;
                if (entity != null)
                {
                    BaseFXManager.MakeFloatingText(entity.transferAnimationTransform.Position + new Vector3(0, 0.5f, 0), type, amount);
                }
            },
            animationAmount,
            allowOverflow);

    /// <summary>Attached to every quantity: raises the contents event, then saves the owner unless the record is loading.</summary>
    public void CurrencyChanged()
    {
        onContentsChanged?.Invoke();
        if (loading)
        {
            return;
        }

        var entity = owner;
        if (entity != null)
        {
            entity.Save();
        }
    }
}
