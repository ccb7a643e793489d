using Engine;
using Tolm.Ads;
using Tolm.Core;

/// <summary>
/// The buy button of any <see cref="IPurchasable"/>: a pay setup (price, Buy/Upgrade/MAX), a rewarded-video setup that
/// grants the next level for watching an ad, or a separate object at the maximum level. The video is only offered
/// while the player cannot pay, the level can still rise and a video is ready, and then by the button's rule.
/// </summary>
/// <remarks>
/// Main thread only. Inert until <see cref="SetPurchasableItem"/>. It holds one subscription to the item's level and
/// one to the local player's quantity of its currency, both dropped when it is bound again or destroyed.
/// </remarks>
public partial class UIPurchaseableButton : Behaviour
{
    public AdVariantReference adVariant = new();

    public RVMode rvMode = RVMode.PURCHASEABLE_CAN_VETO;

    public RVBehaviour rvBehaviour = RVBehaviour.NO_RV;

    /// <summary>Game-time seconds the item must have been unaffordable before the timed rule offers the video.</summary>
    public float rvRequiredUnaffordableSeconds;

    public bool useDifferentSetupWhenMaxed;

    public GameObject? maxedSetup;

    public NormalSetup normalSetup = new();

    public RVSetup rvSetup = new();

    [NonSerialized]
    public bool isInitialized;

    [NonSerialized]
    public IPurchasable? purchasable;

    /// <summary>Game time at which a refresh last saw the item turn unaffordable.</summary>
    [NonSerialized]
    public float unaffordableTime;

    [NonSerialized]
    public bool previousAffordability = true;

    [NonSerialized]
    private IPurchasable? subscribedItem;

    [NonSerialized]
    private CurrencyQuantity? subscribedQuantity;

    [NonSerialized]
    private Action? refresh;

    [NonSerialized]
    private Action? videoReady;

    /// <summary>A poll for a video runs for this button; until it calls back, the button does not ask again.</summary>
    [NonSerialized]
    private bool waitingForVideo;

    /// <summary>Raised after every completed purchase, paid or by video.</summary>
    public event Action? onPurchaseCompleted;

    // The defaults never offer a video, so such a button has nothing to ask the ad layer.
    private bool canEverOfferRV => rvMode == RVMode.PURCHASEABLE_CONTROLLED || rvBehaviour != RVBehaviour.NO_RV;

    /// <summary>Binds the button: its click handlers replace those code added before, then it follows the item and the money.</summary>
    public virtual void SetPurchasableItem(IPurchasable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        purchasable = item;
        isInitialized = true;
        Rewire(normalSetup.button, OnClickNormalButton);
        Rewire(rvSetup.button, OnClickRVButton);

        Unsubscribe();
        refresh ??= OnWatchedChanged;
        subscribedItem = item;
        item.onLevelChanged += refresh;
        subscribedQuantity = item.purchaseCurrency.onLocalPlayer;
        if (subscribedQuantity is not null)
        {
            subscribedQuantity.onChanged += refresh;
        }

        Refresh();
    }

    /// <summary>Chooses the maxed object, the video or the pay setup, and refreshes the one shown.</summary>
    public virtual void Refresh()
    {
        if (IsDestroyed || !isInitialized || purchasable is null)
        {
            return;
        }

        if (previousAffordability && !CanAfford(purchasable))
        {
            unaffordableTime = Time.GameTime;
        }

        if (useDifferentSetupWhenMaxed)
        {
            SetMaxedShown(false);
            if (purchasable.isMaxLevel)
            {
                normalSetup.Show(false);
                rvSetup.Show(false);
                SetMaxedShown(true);
                return;
            }
        }

        if (CanShowRV())
        {
            rvSetup.Show(true);
            normalSetup.Show(false);
            rvSetup.Refresh(purchasable);
        }
        else
        {
            rvSetup.Show(false);
            normalSetup.Show(true);
            normalSetup.Refresh(purchasable);
        }

        previousAffordability = CanAfford(purchasable);
    }

    /// <summary>
    /// Whether the video setup is offered: never while the player can pay or the item is maxed; while no video is ready
    /// a poll is started that refreshes the button once one is (the button asks nothing more meanwhile, however often
    /// it refreshes); then by the mode and the button's rule.
    /// </summary>
    public virtual bool CanShowRV()
    {
        if (purchasable is null || CanAfford(purchasable) || !purchasable.canBuyPurchasebleItem || !canEverOfferRV || waitingForVideo)
        {
            return false;
        }

        if (!AdManager.IsRewardedAvailable(adVariant, ""))
        {
            waitingForVideo = true;
            videoReady ??= OnVideoReady;
            AdManager.FetchRV(GameObject, adVariant, videoReady);
            return false;
        }

        switch (rvMode)
        {
            case RVMode.PURCHASEABLE_CONTROLLED:
                return purchasable.canOfferRVPurchasebleItem;
            case RVMode.PURCHASEABLE_CAN_VETO when !purchasable.canOfferRVPurchasebleItem:
                return false;
        }

        return rvBehaviour switch
        {
            RVBehaviour.RV_WHEN_UNAFFORDABLE => true,
            RVBehaviour.RV_WHEN_UNAFFORDABLE_FOR_TIME => UnaffordableLongEnough(),
            _ => false,
        };
    }

    /// <summary>Pays for one level when the player can; the money is taken before the level rises.</summary>
    public virtual void OnClickNormalButton()
    {
        if (purchasable is null || !purchasable.canBuyPurchasebleItem)
        {
            return;
        }

        var quantity = purchasable.purchaseCurrency.onLocalPlayer;
        var cost = purchasable.purchaseCost;
        if (quantity is null || !quantity.CanAfford(cost))
        {
            return;
        }

        quantity.Subtract(cost);
        CompletePurchase();
        HapticUtil.Haptic(normalSetup.hapticType);
    }

    /// <summary>
    /// Shows a rewarded video; a watched one grants a level without payment. The level is granted even when the
    /// button is gone by then, since the player has watched for it; only the button's own reaction needs it alive.
    /// </summary>
    public virtual void OnClickRVButton()
    {
        var item = purchasable;
        if (item is null || !item.canBuyPurchasebleItem)
        {
            return;
        }

        AdManager.ShowRewarded(adVariant, watched =>
        {
            if (!watched)
            {
                return;
            }

            if (IsDestroyed)
            {
                item.BuyPurchaseableItem();
            }
            else
            {
                CompletePurchase(item);
            }

            HapticUtil.Haptic(rvSetup.hapticType);
        }, "", null);
    }

    /// <summary>One level up without payment, then <see cref="onPurchaseCompleted"/>.</summary>
    public virtual void CompletePurchase()
    {
        if (purchasable is not null)
        {
            CompletePurchase(purchasable);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (rvMode != RVMode.PURCHASEABLE_CONTROLLED && rvBehaviour == RVBehaviour.RV_WHEN_UNAFFORDABLE_FOR_TIME &&
            !rvSetup.isVisible && UnaffordableLongEnough())
        {
            Refresh();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private static bool CanAfford(IPurchasable item) => PurchasableLevels.CanAfford(item.purchaseCurrency, item.purchaseCost);

    private static void Rewire(Button? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }

    private void CompletePurchase(IPurchasable item)
    {
        item.BuyPurchaseableItem();
        onPurchaseCompleted?.Invoke();
    }

    private bool UnaffordableLongEnough() => Time.GameTime - unaffordableTime > rvRequiredUnaffordableSeconds;

    private void SetMaxedShown(bool on)
    {
        if (maxedSetup != null)
        {
            maxedSetup.SetActive(on);
        }
    }

    private void OnVideoReady()
    {
        waitingForVideo = false;
        OnWatchedChanged();
    }

    // Reaching a destroyed button lets its subscriptions go instead of refreshing it.
    private void OnWatchedChanged()
    {
        if (IsDestroyed)
        {
            Unsubscribe();
            return;
        }

        Refresh();
    }

    private void Unsubscribe()
    {
        if (subscribedItem is not null)
        {
            subscribedItem.onLevelChanged -= refresh;
            subscribedItem = null;
        }

        if (subscribedQuantity is not null)
        {
            subscribedQuantity.onChanged -= refresh;
            subscribedQuantity = null;
        }
    }
}
