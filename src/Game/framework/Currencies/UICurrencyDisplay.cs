using Engine;

namespace Tolm.Core;

/// <summary>
/// Shows one currency of one owner (the local player by default) in every UI text on its object and its active
/// children: at once on each change, or counting towards each new amount.
/// </summary>
/// <remarks>
/// Main thread only. Unbound until its first frame (for the local player, until the local player exists); then bound
/// to that one quantity. An instant display holds one subscription to the quantity, dropped when it is bound again or
/// destroyed; a counting display holds none and polls the amount every frame, closing
/// <see cref="countSpeed"/> times the remaining distance per second of scaled time without passing the amount.
/// </remarks>
public partial class UICurrencyDisplay : Behaviour
{
    public CurrencyReference currency = new();

    /// <summary>Show the local player's amount; when false, <see cref="owner"/>'s.</summary>
    public bool useLocalPlayer = true;

    public EntityCurrencyInventory? owner;

    public NumberBehaviour numberBehaviour = NumberBehaviour.INSTANT;

    /// <summary>The share of the remaining distance closed per second while counting.</summary>
    public float countSpeed = 5;

    /// <summary>The texts written, collected when the display wakes.</summary>
    [NonSerialized]
    public List<Text> text = [];

    /// <summary>The value shown now.</summary>
    [NonSerialized]
    public double displayMoney;

    /// <summary>The value the counter last wrote.</summary>
    [NonSerialized]
    public double lastDisplayMoney = -1;

    /// <summary>The quantity shown; nothing while unbound.</summary>
    [NonSerialized]
    public CurrencyQuantity? localCurrency;

    // The quantity RefreshInstant is attached to, so a new binding or the end lets exactly that one go.
    [NonSerialized]
    private CurrencyQuantity? subscribed;

    [NonSerialized]
    private Action? refreshInstant;

    /// <summary>Shows the amount now.</summary>
    public virtual void RefreshInstant()
    {
        if (localCurrency is null)
        {
            return;
        }

        displayMoney = localCurrency.amount;
        Refresh();
    }

    /// <summary>Writes the shown value, formatted by the currency, into every text.</summary>
    public virtual void Refresh()
    {
        var shown = currency.Format(displayMoney);
        foreach (var label in text)
        {
            if (label != null)
            {
                label.Value = shown;
            }
        }
    }

    /// <summary>Binds to <see cref="localCurrency"/>: an instant display subscribes to it; then the amount is shown.</summary>
    public virtual void Setup()
    {
        Unsubscribe();
        if (localCurrency is null)
        {
            return;
        }

        if (numberBehaviour == NumberBehaviour.INSTANT)
        {
            refreshInstant ??= OnQuantityChanged;
            localCurrency.onChanged += refreshInstant;
            subscribed = localCurrency;
        }

        displayMoney = localCurrency.amount;
        Refresh();
    }

    protected override void Awake() => text = [.. GetComponentsInChildren<Text>()];

    protected override void Start()
    {
        if (useLocalPlayer)
        {
            BasePlayerCharacter.DoWhenLocalPlayerExists(() =>
            {
                if (!IsDestroyed)
                {
                    Bind(currency.onLocalPlayer, "the local player");
                }
            });
            return;
        }

        if (owner == null)
        {
            Debug.LogError("Currency display is missing 'owner'", this);
            return;
        }

        Bind(currency.OnEntity(owner), owner.Name);
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update()
    {
        if (localCurrency is null || numberBehaviour == NumberBehaviour.INSTANT)
        {
            return;
        }

        var target = localCurrency.amount;
        var step = Time.DeltaTime * countSpeed;
        if (displayMoney < target)
        {
            displayMoney = numberBehaviour == NumberBehaviour.COUNT_WHEN_SPENDING ? target : Math.Min(displayMoney + ((target - displayMoney) * step), target);
        }

        if (displayMoney > target)
        {
            displayMoney = numberBehaviour == NumberBehaviour.COUNT_WHEN_ADDING ? target : Math.Max(displayMoney + ((target - displayMoney) * step), target);
        }

        if (displayMoney != lastDisplayMoney)
        {
            lastDisplayMoney = displayMoney;
            Refresh();
        }
    }

    // An owner without the currency is a content error: said once, and the texts keep what the scene gave them.
    private void Bind(CurrencyQuantity? quantity, string whose)
    {
        if (quantity is null)
        {
            Debug.LogError("Currency display " + Name + " shows \"" + currency.type + "\", which " + whose + " does not hold; it stays unbound.", this);
            return;
        }

        localCurrency = quantity;
        Setup();
    }

    private void OnQuantityChanged()
    {
        if (IsDestroyed)
        {
            Unsubscribe();
            return;
        }

        RefreshInstant();
    }

    private void Unsubscribe()
    {
        if (subscribed is not null)
        {
            subscribed.onChanged -= refreshInstant;
            subscribed = null;
        }
    }
}
