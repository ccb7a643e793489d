using Engine;
using Platform.Android;

namespace Platform.Vendors;

/// <summary>
/// The social network's app-events SDK, as a stand-in: one initialisation per run that completes on the main thread
/// after the phone profile's latency (real time); calls made while it runs share it, each callback running at its
/// end in call order, and an <see cref="Init"/> after it warns and changes nothing. Every call is recorded in
/// <see cref="Calls"/>.
/// </summary>
/// <remarks>Main thread. The state is kept per engine.</remarks>
public static class FB
{
    private static readonly EngineLocal<State> States = new(static () => new State());

    public static bool IsInitialized => States.Value.initialized;

    /// <summary>The application id of the initialisation, or "" before one started.</summary>
    public static string AppId => States.Value.appId;

    /// <summary>The calls made, oldest first, as "Name argument".</summary>
    public static IReadOnlyList<string> Calls => States.Value.calls;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is up.</summary>
    public static void Init(
        string appId,
        string? clientToken = null,
        bool cookie = true,
        bool logging = true,
        bool status = true,
        bool xfbml = false,
        bool frictionlessRequests = true,
        string? authResponse = null,
        string javascriptSDKLocale = "en_US",
        Action<bool>? onHideUnity = null,
        Action? onInitComplete = null)
    {
        _ = (clientToken, cookie, logging, status, xfbml, frictionlessRequests, authResponse, javascriptSDKLocale, onHideUnity);
        var state = States.Value;
        state.calls.Add("Init " + appId);
        if (state.initialized)
        {
            Debug.LogWarning("FB.Init: the SDK is initialised already; this call changes nothing.");
            return;
        }

        if (onInitComplete is not null)
        {
            state.waiting.Add(onInitComplete);
        }

        if (state.initializing)
        {
            return;
        }

        state.initializing = true;
        state.appId = appId ?? "";
        VendorCallbacks.Current.After(AndroidBridge.Current.Profile.Latency, () =>
        {
            state.initializing = false;
            state.initialized = true;
            var callbacks = state.waiting.ToArray();
            state.waiting.Clear();
            foreach (var callback in callbacks)
            {
                callback();
            }
        });
    }

    /// <summary>Records an app event as "LogAppEvent name".</summary>
    public static void LogAppEvent(string logEvent) => States.Value.calls.Add("LogAppEvent " + logEvent);

    /// <summary>Records a purchase as "LogPurchase amount currency".</summary>
    public static void LogPurchase(decimal logPurchase, string? currency = null) =>
        States.Value.calls.Add("LogPurchase " + logPurchase.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (currency ?? "USD"));

    /// <summary>The mobile part of the SDK: data-processing options and advertiser tracking.</summary>
    public static class Mobile
    {
        /// <summary>The options last set, or null before any.</summary>
        public static IReadOnlyList<string>? DataProcessingOptions => States.Value.dataProcessingOptions;

        /// <summary>The advertiser-tracking flag last set, or null before any.</summary>
        public static bool? AdvertiserTrackingEnabled => States.Value.advertiserTracking;

        public static void SetDataProcessingOptions(IEnumerable<string> options)
        {
            ArgumentNullException.ThrowIfNull(options);
            var state = States.Value;
            state.dataProcessingOptions = [.. options];
            state.calls.Add("SetDataProcessingOptions [" + string.Join(",", state.dataProcessingOptions) + "]");
        }

        public static void SetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled)
        {
            var state = States.Value;
            state.advertiserTracking = advertiserTrackingEnabled;
            state.calls.Add("SetAdvertiserTrackingEnabled " + advertiserTrackingEnabled);
        }
    }

    private sealed class State
    {
        public readonly List<string> calls = [];
        public readonly List<Action> waiting = [];
        public bool initialized;
        public bool initializing;
        public string appId = "";
        public List<string>? dataProcessingOptions;
        public bool? advertiserTracking;
    }
}
