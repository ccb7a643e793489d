using Engine;
using Tolm.Ads;
using Tolm.Core;

/// <summary>
/// The results screen: the ride's passengers, distance, income factor and money, an interstitial request, and the
/// payout, doubled after a watched rewarded video.
/// </summary>
/// <remarks>
/// Main thread only. The instance is kept per engine. When the ad layer gives no answer to the doubling video within
/// <see cref="rewardTimeout"/> seconds of real time, the buttons come back so that plain collect stays usable.
/// </remarks>
public sealed class UICompleteScreen : UIBaseScreen
{
    private static readonly EngineLocal<UICompleteScreen?> _instance = new();

    public Text? fatalities;
    public Text? distance;
    public Text? incomeMultiplier;
    public Text? income;
    public AdVariantReference? i_Complete;
    public AdVariantReference? adType;

    /// <summary>Seconds of real time to wait for the doubling video's result before the buttons come back.</summary>
    public float rewardTimeout = 30f;

    private object? pendingDouble;

    public static UICompleteScreen? instance => _instance.Value;

    public override void Show()
    {
        base.Show();
        NumberText.Show(fatalities, "", RideCrashManager.fatalities, " Passengers");
        NumberText.Show(distance, "", Math.Round(RideCrashManager.farthestDistance), "m");
        var coaster = RollercoasterManager.instance;
        var upgrade = coaster ? coaster!.incomeUpgrade : null;
        SetText(incomeMultiplier, upgrade != null ? upgrade.GetAffectString() : "");
        NumberText.Show(income, "$", Math.Round(RideCrashManager.moneyEarned), "");
        EnableButtons(true);
        AdManager.ShowInterstitial(i_Complete, false, null);
    }

    public void OnClickCollect()
    {
        pendingDouble = null;
        Pay(1);
    }

    /// <summary>Asks for the doubling video; a refused or failed one brings the buttons back and pays nothing.</summary>
    public void OnClickCollectX2()
    {
        EnableButtons(false);
        var request = new object();
        pendingDouble = request;
        CInvoker.InvokeDelayed(() => TimedOut(request), rewardTimeout);
        AdManager.ShowRewarded(adType, watched => DoubleResult(request, watched), "");
    }

    protected override void OnWake()
    {
        _instance.Value = this;
        base.OnWake();
        GameEvents.onLevelWin += Show;
    }

    protected override void OnDestroy()
    {
        GameEvents.onLevelWin -= Show;
        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }

    private void DoubleResult(object request, bool watched)
    {
        // A result for a request the player already settled by plain collect (or a newer request) is dropped.
        if (!this || !ReferenceEquals(pendingDouble, request))
        {
            return;
        }

        if (!watched)
        {
            pendingDouble = null;
            EnableButtons(true);
            return;
        }

        pendingDouble = null;
        Pay(2);
    }

    private void TimedOut(object request)
    {
        if (this && ReferenceEquals(pendingDouble, request) && isVisible)
        {
            Debug.LogWarning("UICompleteScreen: no answer from the ad layer; the buttons are back.");
            EnableButtons(true);
        }
    }

    private void Pay(double factor)
    {
        EnableButtons(false);
        Hide();
        var money = Currency.playerMoney;
        if (money != null)
        {
            money.Add(RideCrashManager.moneyEarned * factor);
        }

        GameEvents.EnterReset();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
