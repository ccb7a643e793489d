using System.Text;
using Engine;
using Maltrove;
using Maltrove.Consent;
using Maltrove.Firebase;
using Platform.Configuration;

namespace Tavrin.HyperCasual;

/// <summary>
/// The SDK facade: one object kept across scene loads that reads the local property list, owns the ad mechanisms,
/// the mediation provider, attribution and the ad analytics as child objects, and starts the outside SDKs once the
/// SDK core is up and the player's consent decisions are known.
/// </summary>
/// <remarks>Main thread. Its static state is kept per engine.</remarks>
public partial class Pellum : Behaviour
{
    /// <summary>The text resource holding the local property list.</summary>
    public const string ConfigurationResource = "Android/AndroidConfiguration";

    public const string FirstSessionKey = "Pellum_FIRST_SESSION";

    private static readonly string[] RequiredKeys = ["Facebook_appId", "AppsFlyer_appId", "AppsFlyer_devKey"];

    private static readonly EngineLocal<Statics> statics = new(static () => new Statics());

    private bool isPaused;
    private PropertyListDictionary? configuration;
    private IAdsProvider? adsProvider;
    private AppsFlyerProvider? appsFlyer;
    private AnalyticsTracker? analyticsTracker;
    private WhitelistMechanism? whitelistMechanism;
    private DeviceRegionMechanism? deviceRegionMechanism;
    private bool isFirstSession;
    private bool adsInitialized;
    private InterstitialMechanism? interstitialMechanism;
    private RewardedMechanism? rewardedMechanism;
    private bool isFbCcpaSet;
    private bool reviewPopupShowed;
    private bool isFbInitStarted;

    /// <summary>
    /// The live facade, made on first use; nothing once it was destroyed, after which it is never made again.
    /// </summary>
    public static Pellum? Instance
    {
        get
        {
            var s = statics.Value;
            if (s.wasDestroyed)
            {
                return null;
            }

            if (s.instance == null)
            {
                StartPellum();
            }

            return s.instance;
        }
    }

    /// <summary>The ads have started (the provider exists); never cleared.</summary>
    public static bool InitializationComplete => statics.Value.initializationComplete;

    /// <summary>The component type created as the mediation provider at ad start.</summary>
    public static Type mediationProvider
    {
        get => statics.Value.mediationProvider;
        set => statics.Value.mediationProvider = value is not null && typeof(IAdsProvider).IsAssignableFrom(value) && typeof(Component).IsAssignableFrom(value)
            ? value
            : throw new ArgumentException("A mediation provider is a component that implements IAdsProvider.", nameof(value));
    }

    /// <summary>How far the start has come, for the debug panel and tests.</summary>
    public static PellumState State
    {
        get
        {
            var s = statics.Value;
            if (s.wasDestroyed)
            {
                return PellumState.Destroyed;
            }

            var facade = s.instance;
            if (facade == null)
            {
                return PellumState.Absent;
            }

            return s.initializationComplete ? PellumState.AdsStarted
                : facade.adsInitialized ? PellumState.AdStartScheduled
                : facade.appsFlyer != null ? PellumState.AttributionStarted
                : facade.coreUp ? PellumState.CoreUp
                : PellumState.Created;
        }
    }

    /// <summary>True only in the first run after installation.</summary>
    public bool IsFirstSession => isFirstSession;

    internal AppsFlyerProvider? AppsFlyer => appsFlyer;

    internal IAdsProvider? AdsProviderObject => adsProvider;

    internal AnalyticsTracker? Tracker => analyticsTracker;

    internal InterstitialMechanism? Interstitials => interstitialMechanism;

    internal RewardedMechanism? Rewarded => rewardedMechanism;

    /// <summary>Creates and starts the facade, unless one exists or it was destroyed.</summary>
    public static void StartPellum()
    {
        var s = statics.Value;
        if (s.wasDestroyed || s.instance != null)
        {
            return;
        }

        var root = new GameObject("Pellum");
        var facade = root.AddComponent<Pellum>();
        s.instance = facade;
        DontDestroyOnLoad(root);

        facade.LoadConfiguration();
        _ = string.Equals(GetLocalParameter("QV_MidCore"), "TRUE", StringComparison.OrdinalIgnoreCase) ? new MidCoreConversionReporter() : new ConversionReporter();

        facade.interstitialMechanism = facade.CreateChild<InterstitialMechanism>();
        facade.interstitialMechanism.Initialize();
        facade.rewardedMechanism = facade.CreateChild<RewardedMechanism>();
        facade.rewardedMechanism.Initialize();

        if (Prefs.GetInt(FirstSessionKey, 1) == 1)
        {
            facade.isFirstSession = true;
            Prefs.SetInt(FirstSessionKey, 0);
        }

        facade.whitelistMechanism = facade.CreateChild<WhitelistMechanism>();
        WhitelistMechanism.instance = facade.whitelistMechanism;
        facade.deviceRegionMechanism = facade.CreateChild<DeviceRegionMechanism>();
        facade.analyticsTracker = facade.CreateChild<AnalyticsTracker>();

        if (Core.IsInitialized)
        {
            facade.OnCoreInitialization();
        }

        Core.InitializationSucceeded += facade.OnCoreInitialization;
        Core.WillDeinitialize += facade.OnCoreDeinitialization;
    }

    /// <summary>The remote value when it is not empty, else the local one, else "".</summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    /// <summary>The property list's value for the key; "" without a facade or configuration, or for an absent key.</summary>
    public static string GetLocalParameter(string key)
    {
        var s = statics.Value;
        if (s.wasDestroyed || s.instance == null || s.instance.configuration is not { } configuration)
        {
            return "";
        }

        return configuration.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>The remote configuration's value, or "" before it has loaded or for an absent key.</summary>
    public static string GetRemoteParameter(string key)
    {
        var remote = PellumServices.Get<IFirebaseRemoteConfigService>();
        if (remote is null || !remote.IsRemoteConfigLoaded)
        {
            return "";
        }

        return remote.RemoteConfig.TryGetValue(key, out var value) ? value ?? "" : "";
    }

    /// <summary>The app's store identifier from the property list, or "".</summary>
    public static string GetAppId() => GetLocalParameter("appId");

    protected override void OnApplicationPause(bool paused)
    {
        if (isPaused && !paused)
        {
            Raise(statics.Value.backFromBackground);
        }

        isPaused = paused;
    }

    protected override void OnDestroy()
    {
        var s = statics.Value;
        s.wasDestroyed = true;
        if (ReferenceEquals(s.instance, this))
        {
            s.instance = null;
        }

        // The core outlives the facade: a later start or stop must not reach a destroyed object.
        Core.InitializationSucceeded -= OnCoreInitialization;
        Core.WillDeinitialize -= OnCoreDeinitialization;
        OnCoreDeinitialization();
        StopWatchingRemoteConfig();
    }

    private static IConsentService? Consent => PellumServices.Get<IConsentService>();

    private static ConsentStatus StatusOf(IConsentService? consent, ConsentType type) => consent?.GetConsentStatus(type) ?? ConsentStatus.Unknown;

    private T CreateChild<T>()
        where T : Component => (T)CreateChild(typeof(T));

    private Component CreateChild(Type type)
    {
        var child = new GameObject(type.Name);
        child.Transform.SetParent(Transform, false);
        return child.AddComponent(type);
    }

    private void LoadConfiguration()
    {
        var asset = Resources.Load<TextAsset>(ConfigurationResource);
        if (asset == null)
        {
            Log.Error("Pellum :: LoadConfiguration :: the property list \"" + ConfigurationResource + "\" is missing; local parameters answer \"\".");
            return;
        }

        try
        {
            configuration = PropertyListReader.ReadDictionary(Encoding.UTF8.GetBytes(asset.Text));
        }
        catch (FormatException e)
        {
            Log.Error("Pellum :: LoadConfiguration :: \"" + ConfigurationResource + "\" is no property list: " + e.Message);
            return;
        }

        if (configuration is null)
        {
            Log.Error("Pellum :: LoadConfiguration :: the root of \"" + ConfigurationResource + "\" is no dictionary; local parameters answer \"\".");
            return;
        }

        // Only the key's name is logged: the values are keys of outside services.
        foreach (var key in RequiredKeys)
        {
            if (!configuration.ContainsKey(key))
            {
                Log.Error("Pellum :: LoadConfiguration :: the property list lacks the required key \"" + key + "\".");
            }
        }
    }

    private sealed partial class Statics
    {
        public Pellum? instance;
        public bool wasDestroyed;
        public bool initializationComplete;
        public bool consentWarned;
        public Type mediationProvider = typeof(IronSourceProvider);
    }
}
