using Engine;
using Maltrove;
using Maltrove.Consent;
using Platform.Android;

namespace Tavrin.HyperCasual;

public partial class Pellum
{
    /// <summary>The intent action of the phone's Wi-Fi settings screen.</summary>
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    public static bool IsInterstitialReady(string placement)
    {
        var mechanism = Part(true, static p => p.interstitialMechanism);
        return mechanism != null && mechanism.IsInterstitialReady(placement);
    }

    /// <summary>With <paramref name="withCP"/> false only a video already loaded counts.</summary>
    public static bool IsRewardedReady(string placement, bool withCP)
    {
        var mechanism = Part(true, static p => p.rewardedMechanism);
        return mechanism != null && mechanism.IsRewardedReady(placement, withCP);
    }

    public static bool IsRewardedShowed()
    {
        var mechanism = Part(false, static p => p.rewardedMechanism);
        return mechanism != null && mechanism.IsRewardedShowed();
    }

    /// <summary>Shows an interstitial; one that is not ready fails through the mechanism's fail event.</summary>
    public static void ShowInterstitial(string placement)
    {
        var mechanism = Part(true, static p => p.interstitialMechanism);
        if (mechanism == null)
        {
            return;
        }

        if (mechanism.IsInterstitialReady(placement))
        {
            FullscreenAdShowing();
        }

        mechanism.ShowInterstitial(placement);
    }

    /// <summary>Shows a rewarded video; one that is not ready fails through the mechanism's fail event.</summary>
    public static void ShowRewarded(string placement)
    {
        var mechanism = Part(true, static p => p.rewardedMechanism);
        if (mechanism == null)
        {
            return;
        }

        if (mechanism.IsRewardedReady(placement, true))
        {
            FullscreenAdShowing();
        }

        mechanism.ShowRewarded(placement);
    }

    public static void StartCachingInterstitial() => Part(false, static p => p.adsProvider)?.StartCachingInterstitial();

    public static void ShowBanner()
    {
        var banner = BannerMechanism.instance;
        if (Live(checkConsent: true) != null && banner != null)
        {
            banner.ShowBanner();
        }
    }

    /// <summary>Hides the banner and drops the wish to show one, so a closing full-screen ad does not bring it back.</summary>
    public static void HideBanner()
    {
        var banner = BannerMechanism.instance;
        if (Live(checkConsent: false) != null && banner != null)
        {
            banner.HideBanner(userAction: true);
        }
    }

    /// <summary>Reports that no rewarded video was there for the placement ("ad_fail", when the network is up).</summary>
    public static void TrackNoRewardedVideo(string placement)
    {
        var tracker = Part(false, static p => p.analyticsTracker);
        if (tracker != null)
        {
            tracker.StartCoroutine(tracker.TrackAdFailCoroutine(AdType.rewarded, placement));
        }
    }

    /// <summary>The device's two-letter country code.</summary>
    public static string GetDeviceRegion()
    {
        var region = Part(false, static p => p.deviceRegionMechanism);
        return region != null ? region.GetDeviceLocalization() : "";
    }

    /// <summary>
    /// Warns when the privacy-policy or advertising-identifier consent is still undecided: once per undecided
    /// stretch, as the game asks for readiness every frame while the consent popup waits.
    /// </summary>
    public static void CheckIfConsentDefined()
    {
        var consent = Consent;
        var undefined = consent is not null
            && (consent.GetConsentStatus(ConsentType.PrivacyPolicy) == ConsentStatus.Unknown
                || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Unknown);
        var s = statics.Value;
        if (undefined && !s.consentWarned)
        {
            Log.Warning("Consent is undefined! Configure the Consent Config Node.");
        }

        s.consentWarned = undefined;
    }

    /// <summary>Asks for the privacy-policy and analytics consents together; completes when the ask does.</summary>
    /// <exception cref="InvalidOperationException">There is no consent service (through the task).</exception>
    public static async Task ShowConsent()
    {
        var consent = Consent ?? throw new InvalidOperationException("There is no consent service to ask.");
        await consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics).ConfigureAwait(true);
    }

    /// <summary>In review mode, asks once per run for the advertising-identifier consent, unless switched off remotely.</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        var s = statics.Value;
        var facade = s.instance;
        if (!reviewMode || s.wasDestroyed || facade == null || facade.reviewPopupShowed
            || string.Equals(GetParameter("Pellum_SHOW_IDFA_POPUP"), "FALSE", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        facade.reviewPopupShowed = true;
        _ = ShowIdfaPopupInReview();
    }

    /// <summary>Opens the phone's Wi-Fi settings; a failure of the bridge reaches the caller once its handles are released.</summary>
    public static void ShowWifiSettings()
    {
        using var activity = AndroidBridge.Current.CurrentActivity();
        using var intent = new AndroidJavaObject("android.content.Intent", WifiSettingsAction);
        activity.Call("startActivity", intent);
    }

    private static async Task ShowIdfaPopupInReview()
    {
        var consent = Consent;
        if (consent is null || consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied)
        {
            return;
        }

        try
        {
            await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier).ConfigureAwait(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogError("Error while showing popup");
        }
    }

    // The facade the static calls reach: made when absent; once destroyed, none, and silently (no warning either).
    private static Pellum? Live(bool checkConsent)
    {
        if (statics.Value.wasDestroyed)
        {
            return null;
        }

        if (checkConsent)
        {
            CheckIfConsentDefined();
        }

        var facade = Instance;
        return facade != null ? facade : null;
    }

    private static T? Part<T>(bool checkConsent, Func<Pellum, T?> pick)
        where T : class
    {
        var facade = Live(checkConsent);
        return facade != null ? pick(facade) : null;
    }

    private static void FullscreenAdShowing()
    {
        var banner = BannerMechanism.instance;
        if (banner != null)
        {
            banner.FullscreenAdShowed();
        }
    }
}
