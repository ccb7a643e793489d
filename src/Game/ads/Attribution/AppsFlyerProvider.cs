/*
 * Starts the attribution SDK and turns what it reports back into analytics properties, a stored ad
 * source and one event. Initialize drives the set-up and starts a timeout coroutine; from then on
 * the SDK calls back into this component, which it was given as its callback object. The success
 * callback, the failure callback and the timeout all end in the same two steps: HasConversionData
 * becomes true, then ReceivedConversionData is raised. Module versions go out separately,
 * depending on when the SDK core is initialized. The consent flag must be set before Initialize,
 * which reads it once.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;
using Maltrove;
using Maltrove.Firebase;
using Platform.Android;
using Platform.StandIns;
using Platform.Vendors;

namespace Tavrin.HyperCasual;

/// <summary>
/// Starts install attribution with its purchase connector and ad-revenue module, sends the SDK's module versions,
/// turns the install's conversion data into analytics user properties and the stored ad source, and tells the
/// facade when conversion data are known: at the latest <see cref="ConversionTimeoutSeconds"/> after the start.
/// </summary>
/// <remarks>Main thread; the attribution SDK calls the lower-case callbacks by name there.</remarks>
[SuppressMessage("Naming", "CA1707", Justification = "The attribution SDK calls these by name.")]
public class AppsFlyerProvider : Behaviour
{
    /// <summary>
    /// Prefs key written only when conversion data carry a non-null af_status; a failure or timeout
    /// leaves the earlier stored value in place.
    /// </summary>
    public const string AdSourceKey = "Pellum_ad_source";

    /// <summary>Real seconds after the start when missing conversion data count as failed.</summary>
    public const float ConversionTimeoutSeconds = 10f;

    /// <summary>
    /// Can be raised more than once: data arriving after the timeout raise it again, so handlers
    /// must tolerate repeats.
    /// </summary>
    public event Action? ReceivedConversionData;

    /// <summary>Whether the player allowed analytics; without it the SDK keeps nothing user-level.</summary>
    public bool hasGdprConsent;

    /// <summary>Set once conversion data arrived, failed or timed out.</summary>
    public bool HasConversionData { get; private set; }

    /// <summary>The last conversion data as the SDK parsed them; null until some arrived.</summary>
    public IReadOnlyDictionary<string, object?>? ConversionData { get; private set; }

    /// <summary>
    /// Consent, the customer id and the purchase connector are all set between initSDK and
    /// startSDK, so they are in place when the SDK starts.
    /// </summary>
    public void Initialize(string appId, string devKey)
    {
        Debug.Log("START APPS FLYER INITIALIZE ");
        AppsFlyer.initSDK(devKey, appId, this);
        AppsFlyer.setConsentData(hasGdprConsent);
        var analytics = PellumServices.Get<IFirebaseService>();
        if (analytics is not null && !string.IsNullOrEmpty(analytics.AppInstanceId))
        {
            AppsFlyer.setCustomerUserId(analytics.AppInstanceId);
        }

        SetUpPurchaseConnector();
        AppsFlyer.startSDK();
        // A missing parameter compares as not equal, so debug stays off unless the value is "TRUE"
        // in any letter case.
        AppsFlyerAdRevenue.setIsDebug(string.Equals(Pellum.GetParameter("Pellum_Test_AdRevenue"), "TRUE", StringComparison.OrdinalIgnoreCase));
        AppsFlyerAdRevenue.start();
        StartCoroutine(ConversionTimeout());
        // If the core is already up, its success event may have passed, so the versions are sent
        // directly here.
        if (Core.IsInitialized)
        {
            SendAdditionalData();
        }

        // Removing before adding keeps a single subscription even if Initialize runs twice;
        // removing a handler that is not there does nothing.
        Core.InitializationSucceeded -= SendAdditionalData;
        Core.InitializationSucceeded += SendAdditionalData;
        Debug.Log("END APPS FLYER INITIALIZE ");
    }

    public void AttributeAndOpenStore(string appId, string campaign, Dictionary<string, string> parameters) =>
        AppsFlyer.attributeAndOpenStore(appId, campaign, parameters, this);

    public void SetUninstallToken(string token) => AppsFlyer.updateServerUninstallToken(token);

    /// <summary>Hands the SDK module versions to the attribution SDK.</summary>
    public void SendAdditionalData()
    {
        try
        {
            var iap = QVCoreModules.VersionOf("IAP.Core");
            // The first entry ends in "IS" when the named provider type exists in this assembly,
            // otherwise in "AL".
            var data = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["pellum"] = PellumVersion.Version + " " + (typeof(AppsFlyerProvider).Assembly.GetType("Tavrin.HyperCasual.IronSourceProvider") is not null ? "IS" : "AL"),
                ["iap"] = iap + "," + iap + "," + QVCoreModules.VersionOf("IAP.GooglePlay"),
                ["cp"] = QVCoreModules.VersionOf("CrossPromo") + "," + QVCoreModules.VersionOf("CrossPromo.Ombrik"),
                ["ads"] = QVCoreModules.VersionOf("Advertisements"),
                ["med"] = QVCoreModules.VersionOf("Mediation"),
            };
            AppsFlyer.setAdditionalData(data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failure is only logged, so an error in this extra data cannot stop Initialize or
            // the core's event from carrying on.
            Log.Error("AppsFlyerProvider :: SendAdditionalData Problem with " + string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error while sending AppsFlyer Additional Metadata.\n{0}\n{1}", e.Message, e.StackTrace));
        }
    }

    public virtual void onConversionDataSuccess(string conversionData)
    {
        try
        {
            var data = AppsFlyer.CallbackStringToDictionary(conversionData);
            ConversionData = data;
            var analytics = PellumServices.Get<IFirebaseService>();
            if (data.TryGetValue("af_status", out var status) && status is not null)
            {
                // With af_status "Non-organic" and media_source "abc" the source is "abc"; with
                // any other status, or no media_source, it is "organic". A status that is not a
                // string makes the cast throw, which lands in the catch below.
                var source = (string)status == "Non-organic" && data.TryGetValue("media_source", out var media) && media is not null
                    ? Convert.ToString(media, System.Globalization.CultureInfo.InvariantCulture) ?? "organic"
                    : "organic";
                analytics?.SetUserPropertyString("ad_network", source);
                // Stored even when there is no analytics service to receive the property.
                Prefs.SetString(AdSourceKey, source);
            }

            if (data.TryGetValue("campaign", out var campaign) && campaign is not null && analytics is not null)
            {
                analytics.SetUserPropertyString("campaign", Convert.ToString(campaign, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning("AppsFlyerProvider :: onConversionDataSuccess :: " + e.Message);
        }

        // Outside the try, so data that cannot be parsed still count as an answer and waiting
        // listeners are released.
        HasConversionData = true;
        OnReceivedConversionData();
    }

    /// <summary>
    /// Also called by the timeout. ConversionData stays as it was, so a listener can find
    /// HasConversionData true and the data null.
    /// </summary>
    public virtual void onConversionDataFail(string error)
    {
        PellumServices.Get<IFirebaseService>()?.SetUserPropertyString("ad_network", "unknown");
        HasConversionData = true;
        OnReceivedConversionData();
    }

    public virtual void onAppOpenAttribution(string attributionData) => Log.InfoFormat("AppsFlyerProvider :: onAppOpenAttribution :: {0}", attributionData);

    public virtual void onAppOpenAttributionFailure(string error) => Log.InfoFormat("AppsFlyerProvider :: onAppOpenAttributionFailure :: {0}", error);

    public virtual void onInviteLinkGenerated(string link) => Log.InfoFormat("AppsFlyerProvider :: onInviteLinkGenerated :: {0}", link);

    public virtual void onInviteLinkGeneratedFailure(string error) => Log.InfoFormat("AppsFlyerProvider :: onInviteLinkGeneratedFailure :: {0}", error);

    public virtual void onOpenStoreLinkGenerated(string link) => Log.InfoFormat("AppsFlyerProvider :: onOpenStoreLinkGenerated :: {0}", link);

    public virtual void didReceivePurchaseRevenueValidationInfo(string validationInfo)
    {
        Log.InfoFormat("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueValidationInfo :: {0}", validationInfo);
        ConversionReporter.Instance?.IapPurchased("");
    }

    public virtual void didReceivePurchaseRevenueError(string error) => Log.InfoFormat("AppsFlyer Purchase Connector :: didReceivePurchaseRevenueError :: {0}", error);

    public virtual void OnReceivedConversionData() => ReceivedConversionData?.Invoke();

    /// <summary>
    /// The core's event would otherwise keep a reference to the destroyed component and call it.
    /// </summary>
    protected override void OnDestroy() => Core.InitializationSucceeded -= SendAdditionalData;

    private void SetUpPurchaseConnector()
    {
        try
        {
            // Creating the class wrapper throws when the Java class is absent; the probe is needed
            // only for that and is disposed at once.
            using var probe = new AndroidJavaClass(BillingLibraryStandIn.ListenerClassName);
        }
        catch (AndroidJavaException)
        {
            Log.Warning("AppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.");
            return;
        }

        // Sandbox mode, auto-logging and listeners are configured before build, and observing
        // starts only on the built connector.
        AppsFlyerPurchaseConnector.init(this, Store.GOOGLE);
        AppsFlyerPurchaseConnector.setIsSandbox(string.Equals(Pellum.GetParameter("Pellum_Test_Purchase"), "TRUE", StringComparison.OrdinalIgnoreCase));
        AppsFlyerPurchaseConnector.setAutoLogPurchaseRevenue(
            AppsFlyerAutoLogPurchaseRevenueOptions.AutoRenewableSubscriptions,
            AppsFlyerAutoLogPurchaseRevenueOptions.InAppPurchases);
        AppsFlyerPurchaseConnector.setPurchaseRevenueValidationListeners(true);
        AppsFlyerPurchaseConnector.build();
        AppsFlyerPurchaseConnector.startObservingTransactions();
    }

    private IEnumerator ConversionTimeout()
    {
        // Waits in real time, so a game paused by time scale 0 still reaches the timeout.
        yield return new WaitForSecondsRealtime(ConversionTimeoutSeconds);
        // Skipped when an answer came first, so a real ad network is not overwritten with
        // "unknown".
        if (!HasConversionData)
        {
            onConversionDataFail("");
        }
    }
}
