using Engine;
using Tolm.Ads;
using Tolm.Core;

/// <summary>
/// Offers a rewarded video that starts or extends a timed booster; hidden while the booster runs. Without the booster
/// (or its manager) the offer hides itself with a log line.
/// </summary>
public sealed class UIAutoClickOffer : Behaviour
{
    public string id = "AutoClick";
    public double timeToAdd = 60;
    public AdVariantReference? adType;
    public TimedUpgrade? upgrade;

    public void OnClick() => AdManager.ShowRewarded(adType, Watched, "");

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    protected override void Start()
    {
        upgrade = TimedUpgradeManager.Get(id);
        if (upgrade == null)
        {
            Debug.Log("UIAutoClickOffer: no timed booster \"" + id + "\"; the offer is hidden.");
            Hide();
            return;
        }

        upgrade.onBegin += Hide;
        upgrade.onExpire += Show;
    }

    protected override void OnDestroy()
    {
        if (upgrade != null)
        {
            upgrade.onBegin -= Hide;
            upgrade.onExpire -= Show;
        }
    }

    private void Watched(bool watched)
    {
        var manager = TimedUpgradeManager.instance;
        if (watched && manager)
        {
            manager!.Add(id, timeToAdd, false);
        }
    }
}
