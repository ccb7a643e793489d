using Engine;

/// <summary>Shows a stat upgrade's effect text while enabled.</summary>
/// <remarks>Main thread only. Replace the upgrade while the display is disabled: <see cref="SetUpgrade"/> changes no subscription.</remarks>
public class UIStatUpgradeDisplay : Behaviour
{
    public StatUpgradeScriptable? upgrade;

    public Text? affect;

    [NonSerialized]
    private StatUpgradeScriptable? subscribed;

    [NonSerialized]
    private Action? refresh;

    public virtual void Refresh()
    {
        if (affect != null)
        {
            affect.Value = upgrade == null ? "" : upgrade.stats.GetCompleteAffectString();
        }
    }

    public virtual void SetUpgrade(StatUpgradeScriptable upgrade)
    {
        this.upgrade = upgrade;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (upgrade == null)
        {
            return;
        }

        refresh ??= Refresh;
        upgrade.onLevelChanged += refresh;
        subscribed = upgrade;
        Refresh();
    }

    // The one subscribed is let go, also when the upgrade was swapped meanwhile, so none outlives the display.
    protected override void OnDisable()
    {
        if (!ReferenceEquals(subscribed, null))
        {
            subscribed.onLevelChanged -= refresh;
            subscribed = null;
        }
    }
}
