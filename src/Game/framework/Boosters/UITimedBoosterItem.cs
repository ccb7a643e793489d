using Engine;

/// <summary>A screen showing one timed booster: shown while it runs, with its icon, effect text and time left.</summary>
/// <remarks>Main thread only. Its subscriptions to the booster end with it.</remarks>
public class UITimedBoosterItem : UIBaseScreen
{
    public string? timedUpgradeID;

    public Image? icon;

    public Text? time;

    public Text? affect;

    [NonSerialized]
    public TimedUpgrade? upgrade;

    [NonSerialized]
    private Action? begin;

    [NonSerialized]
    private Action? expire;

    [NonSerialized]
    private Action? valueChanged;

    /// <summary>Shows the booster and follows it; shown now only when it runs, else on its start.</summary>
    public void Init(TimedUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        Unsubscribe();
        this.upgrade = upgrade;
        if (icon != null)
        {
            icon.Sprite = upgrade.icon;
        }

        if (affect != null)
        {
            affect.Value = upgrade.affectDescription ?? "";
        }

        if (time != null)
        {
            time.Value = upgrade.isActive && !upgrade.isPermament ? upgrade.GetTimeLeftString() : "";
        }

        begin ??= OnBegin;
        expire ??= OnExpire;
        valueChanged ??= OnValueChanged;
        upgrade.onBegin += begin;
        upgrade.onExpire += expire;
        upgrade.onValueChanged += valueChanged;
        RefreshTime();
        if (upgrade.isActive)
        {
            Show();
        }
    }

    /// <summary>The time left; empty for a permanent booster.</summary>
    public virtual void RefreshTime()
    {
        if (time != null && upgrade is not null)
        {
            time.Value = upgrade.isPermament ? "" : upgrade.GetTimeLeftString();
        }
    }

    protected override void Start()
    {
        var found = TimedUpgradeManager.Get(timedUpgradeID);
        if (found is not null)
        {
            Init(found);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnBegin()
    {
        if (Alive())
        {
            Debug.Log(timedUpgradeID + " started", this);
            Show();
        }
    }

    private void OnExpire()
    {
        if (Alive())
        {
            Hide();
        }
    }

    private void OnValueChanged()
    {
        if (Alive())
        {
            RefreshTime();
        }
    }

    private bool Alive()
    {
        if (!IsDestroyed)
        {
            return true;
        }

        Unsubscribe();
        return false;
    }

    private void Unsubscribe()
    {
        if (upgrade is not null)
        {
            upgrade.onBegin -= begin;
            upgrade.onExpire -= expire;
            upgrade.onValueChanged -= valueChanged;
        }
    }
}
