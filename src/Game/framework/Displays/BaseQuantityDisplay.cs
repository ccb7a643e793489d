using Engine;

namespace Tolm.Core;

/// <summary>
/// A display in the world of an amount of one data type: a text with the amount, optionally coloured by whether the
/// player holds enough of the type, and optionally a stack of models whose count follows the amount. Concrete displays
/// write the text, its colour and the models.
/// </summary>
/// <remarks>
/// Main thread only. Its owner sets what it shows through <see cref="SetReference"/> and <see cref="SetAmount"/>. With
/// colouring, the display follows one player inventory at a time: binding again replaces the earlier subscription, and
/// a destroyed display is never called again.
/// </remarks>
public abstract partial class BaseQuantityDisplay<TScriptable, TReference, TQuantity, TDatabase> : Behaviour
    where TScriptable : BaseScriptableType
    where TReference : BaseScriptableTypeReference<TScriptable>
    where TQuantity : BaseScriptableTypeQuantity<TReference, TScriptable>
    where TDatabase : BaseScriptableTypeInventoryEntityModule<TScriptable, TReference, TQuantity>
{
    /// <summary>The object shown and hidden as the display.</summary>
    public GameObject? displayBaseObject;

    /// <summary>Kept with the component; nothing reads it.</summary>
    public bool showAmountUI = true;

    /// <summary>Colour the text by what the player holds.</summary>
    public bool colorBasedOnPlayersResources;

    public ColorType colorType = ColorType.REQUIRE_FULL_VALUE;

    public Color affordableColor = Color.White;

    public Color unaffordableColor = Color.White;

    /// <summary>Hide the display while the amount is 0.</summary>
    public bool doNotDisplayZeroResources = true;

    /// <summary>An optional stack of models drawn for the amount; its count follows every refresh.</summary>
    public ObjectStackRenderer? modelStack;

    /// <summary>The amount one model stands for, taken when the display wakes.</summary>
    public int defaultResourcesPerStack = 1;

    /// <summary>The type shown; set by <see cref="SetReference"/>.</summary>
    [NonSerialized]
    public TReference? reference;

    /// <summary>The player's inventory of this kind, which colouring compares against.</summary>
    public TDatabase? databaseOnLocalPlayer;

    [NonSerialized]
    public double amount;

    [NonSerialized]
    public double resourcesPerStack;

    [NonSerialized]
    public bool isVisible = true;

    [NonSerialized]
    public bool isReferenceSet;

    // The inventory whose changes this display is subscribed to, so that a new binding or the display's end can let it go.
    [NonSerialized]
    private TDatabase? boundInventory;

    [NonSerialized]
    private bool bindPending;

    [NonSerialized]
    private bool waitingForPlayer;

    /// <summary>The wake step: one model stands for <see cref="defaultResourcesPerStack"/>.</summary>
    protected virtual void OnWake() => resourcesPerStack = defaultResourcesPerStack;

    /// <summary>Shows the display object when wanted visible, hides it otherwise, whatever the amount.</summary>
    public virtual void RefreshVisibility()
    {
        if (displayBaseObject != null)
        {
            displayBaseObject.SetActive(isVisible);
        }
    }

    /// <summary>Colours the text by the player's real amount, once a type is set and a player inventory is bound.</summary>
    public virtual void RefreshColor()
    {
        if (!isReferenceSet || databaseOnLocalPlayer == null || reference is null)
        {
            return;
        }

        var held = databaseOnLocalPlayer.GetAmount(reference);
        var affordable = colorType == ColorType.REQUIRE_MORE_THAN_ZERO ? held > 0 : held >= amount;
        SetTextColor(affordable ? affordableColor : unaffordableColor);
    }

    /// <summary>Updates the model count, the visibility, the text and, with colouring, the colour.</summary>
    public virtual void Refresh()
    {
        SetModelStackCount(ModelCount(amount, resourcesPerStack));
        if (doNotDisplayZeroResources && amount == 0)
        {
            if (displayBaseObject != null)
            {
                displayBaseObject.SetActive(false);
            }

            return;
        }

        RefreshVisibility();
        SetDisplayAmount(amount);
        if (colorBasedOnPlayersResources)
        {
            RefreshColor();
        }
    }

    public virtual void SetVisible(bool on = true)
    {
        isVisible = on;
        RefreshVisibility();
    }

    /// <summary>One model stands for the amount given, at least 1.</summary>
    public virtual void SetAmountPerStack(double amountPerModel)
    {
        resourcesPerStack = Math.Max(amountPerModel, 1);
        Refresh();
    }

    public virtual void SetAmount(double amount)
    {
        this.amount = amount;
        Refresh();
    }

    /// <summary>
    /// Chooses the type shown and, when given, the amount. With colouring, the display binds to the player inventory
    /// (the one given, else the local player's, now or once the player exists) and refreshes then; otherwise it
    /// refreshes at once.
    /// </summary>
    public virtual void SetReference(TReference reference, double? amount = null)
    {
        this.reference = reference;
        isReferenceSet = true;
        if (amount.HasValue)
        {
            this.amount = amount.Value;
        }

        SetupModelStack();
        if (!colorBasedOnPlayersResources)
        {
            Refresh();
            return;
        }

        bindPending = true;
        if (databaseOnLocalPlayer != null)
        {
            BindToPlayer();
            return;
        }

        if (!waitingForPlayer)
        {
            waitingForPlayer = true;
            BasePlayerCharacter.DoWhenLocalPlayerExists(BindToLocalPlayer);
        }
    }

    /// <summary>
    /// The player inventory that colouring compares against. A colouring display whose binding waits for it binds now;
    /// one that is bound moves its subscription to the new inventory.
    /// </summary>
    public void SetPlayerInventory(TDatabase? inventory)
    {
        var wasBound = !ReferenceEquals(boundInventory, null);
        databaseOnLocalPlayer = inventory;
        if (inventory == null)
        {
            // Rebinds when an inventory is given again.
            Unbind();
            bindPending |= wasBound;
            return;
        }

        if (bindPending || wasBound)
        {
            bindPending = true;
            BindToPlayer();
        }
    }

    /// <summary>Writes the amount into the text.</summary>
    public abstract void SetDisplayAmount(double amount);

    public abstract void SetTextColor(Color color);

    /// <summary>Gives the model stack the mesh and materials of the referenced type.</summary>
    public abstract void SetupModelStack();

    /// <summary>Sets the number of models the stack draws; a display without a model stack ignores it.</summary>
    protected virtual void SetModelStackCount(int count)
    {
        if (modelStack != null)
        {
            modelStack.SetCount(count);
        }
    }

    // Sealed so displays extend OnWake, as entities do.
    protected sealed override void Awake() => OnWake();

    protected override void OnDestroy() => Unbind();

    /// <summary>The models for an amount: the amount in single precision over the amount per model, rounded up.</summary>
    private static int ModelCount(double amount, double perModel)
    {
        // Before the wake step there is no amount per model yet; one per unit then.
        var count = Math.Ceiling((float)amount / (perModel > 0 ? perModel : 1));
        return double.IsNaN(count) ? 0 : (int)Math.Clamp(count, int.MinValue, int.MaxValue);
    }

    // The player's module of this kind may sit on a child of the player, as modules may.
    private void BindToLocalPlayer()
    {
        waitingForPlayer = false;
        var player = PlayerCharacter.localPlayer;
        if (IsDestroyed || player == null || databaseOnLocalPlayer != null)
        {
            return;
        }

        SetPlayerInventory(player.GetComponentInChildren<TDatabase>());
    }

    private void BindToPlayer()
    {
        if (!bindPending || databaseOnLocalPlayer == null || IsDestroyed)
        {
            return;
        }

        bindPending = false;
        Unbind();
        boundInventory = databaseOnLocalPlayer;
        boundInventory.onContentsChanged += OnPlayerContentsChanged;
        Refresh();
    }

    private void Unbind()
    {
        // By reference: an inventory destroyed since still holds this display in its event.
        if (!ReferenceEquals(boundInventory, null))
        {
            boundInventory.onContentsChanged -= OnPlayerContentsChanged;
            boundInventory = null;
        }
    }

    private void OnPlayerContentsChanged()
    {
        // A display that never woke gets no destroy call, so it lets go here on the first change after its end.
        if (IsDestroyed)
        {
            Unbind();
            return;
        }

        RefreshColor();
    }
}
