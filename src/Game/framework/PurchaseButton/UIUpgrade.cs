using System.Globalization;
using Engine;

namespace Tolm.UI;

/// <summary>A UI row around an upgrade's buy button: name, effect, the next level's increase, level and icon.</summary>
/// <remarks>Main thread only. Its subscription to the upgrade's level ends with it.</remarks>
public class UIUpgrade : Behaviour
{
    private const string BuyTrigger = "Buy";

    /// <summary>Bind <see cref="presetUpgrade"/> before the first frame.</summary>
    public bool setUpgrade;

    public Upgrade? presetUpgrade;

    /// <summary>Fire the animation trigger "Buy" on a purchase.</summary>
    public bool useAnimations;

    public UIPurchaseableButton? buyButton;

    public Text? upgradeName;

    public Text? upgradeAffect;

    public string nextLevelAffectPrefix = "(+";

    public string nextLevelAffectSuffix = ")";

    public Text? upgradeAffectNextLevel;

    public string levelPrefix = "Level ";

    public string levelSuffix = "";

    public Text? level;

    public Image? icon;

    public UIParticleSystem? particle;

    public Animator? animator;

    [NonSerialized]
    public bool isInitialized;

    [NonSerialized]
    public Upgrade? upgrade;

    [NonSerialized]
    private Upgrade? subscribed;

    [NonSerialized]
    private Action? refresh;

    [NonSerialized]
    private UIPurchaseableButton? completionSource;

    [NonSerialized]
    private Action? completePurchase;

    /// <summary>Binds the row and its button to the upgrade, replacing an earlier binding.</summary>
    public virtual void SetUpgrade(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        Unsubscribe();
        this.upgrade = upgrade;
        isInitialized = true;
        refresh ??= OnUpgradeChanged;
        upgrade.onLevelChanged += refresh;
        subscribed = upgrade;
        if (buyButton != null)
        {
            buyButton.SetPurchasableItem(upgrade);
            completePurchase ??= OnButtonPurchaseCompleted;
            buyButton.onPurchaseCompleted += completePurchase;
            completionSource = buyButton;
        }

        Refresh();
    }

    /// <summary>Writes the texts and the icon, each when set; no level text at level 0, no increase at the maximum.</summary>
    public virtual void Refresh()
    {
        if (upgrade == null)
        {
            return;
        }

        if (upgradeName != null)
        {
            upgradeName.Value = upgrade.displayName ?? "";
        }

        if (upgradeAffect != null)
        {
            upgradeAffect.Value = upgrade.GetAffectString();
        }

        if (upgradeAffectNextLevel != null)
        {
            upgradeAffectNextLevel.Value = upgrade.isMaxLevel
                ? ""
                : nextLevelAffectPrefix + upgrade.GetNextAffectDifferenceString() + nextLevelAffectSuffix;
        }

        if (level != null)
        {
            level.Value = upgrade.level == 0 ? "" : levelPrefix + upgrade.level.ToString(CultureInfo.CurrentCulture) + levelSuffix;
        }

        if (icon != null)
        {
            icon.Sprite = upgrade.icon;
        }
    }

    /// <summary>The purchase's flourish (trigger and particles), then the texts.</summary>
    public virtual void CompletePurchase()
    {
        if (useAnimations && animator != null)
        {
            animator.SetTrigger(BuyTrigger);
        }

        if (particle != null)
        {
            particle.Play();
        }

        Refresh();
    }

    protected override void Start()
    {
        if (setUpgrade && presetUpgrade != null)
        {
            SetUpgrade(presetUpgrade);
        }
    }

    protected override void OnEnable()
    {
        if (isInitialized)
        {
            Refresh();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnUpgradeChanged()
    {
        if (IsDestroyed)
        {
            Unsubscribe();
            return;
        }

        Refresh();
    }

    private void OnButtonPurchaseCompleted()
    {
        if (!IsDestroyed)
        {
            CompletePurchase();
        }
    }

    private void Unsubscribe()
    {
        if (!ReferenceEquals(subscribed, null))
        {
            subscribed.onLevelChanged -= refresh;
            subscribed = null;
        }

        if (!ReferenceEquals(completionSource, null))
        {
            completionSource.onPurchaseCompleted -= completePurchase;
            completionSource = null;
        }
    }
}
