using System.Collections;
using Engine;
using Maltrove.Firebase;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Tolm.Ads;

/// <summary>
/// The game's first-scene SDK component: starts the SDK facade and wires the ad controller to it when it wakes;
/// before the first frame starts the app-events SDK, the remote configuration and the ad controller, decides review
/// mode, counts the launch (the first one sends "First_Load") and shows the banner once the ads have started; and
/// counts game seconds for the interstitial pacing.
/// </summary>
/// <remarks>Main thread only. Its static state is kept per engine.</remarks>
public class SDKManager : Behaviour
{
    /// <summary>The stored number of launches.</summary>
    public const string TimesPlayedKey = "TimesPlayed";

    /// <summary>The stored game seconds over all runs.</summary>
    public const string TimeInGameKey = "_game_timeInGame";

    /// <summary>Delay between the ads' start and the banner, in seconds of game time.</summary>
    public const float BannerDelay = 1f;

    /// <summary>The remote version from which on the ads are off.</summary>
    public const string ReviewModeKey = "REVIEW_MODE";

    /// <summary>The analytics event of the first launch.</summary>
    public const string FirstLoadEvent = "First_Load";

    /// <summary>Seconds of real time between reads of <see cref="ReviewModeKey"/> while it is missing.</summary>
    public const float ReviewModeRetry = 1f;

    private static readonly EngineLocal<Statics> statics = new(static () => new Statics());

    /// <summary>The countdown shown before an interstitial; may be absent.</summary>
    public UICountdown? adUITimer;

    /// <summary>The component of the scene, set when it wakes.</summary>
    public static SDKManager? instance
    {
        get => statics.Value.instance;
        private set => statics.Value.instance = value;
    }

    /// <summary>The ads are switched off for the version under review.</summary>
    public static bool reviewMode
    {
        get => statics.Value.reviewMode;
        set => statics.Value.reviewMode = value;
    }

    /// <summary>The number of launches so far.</summary>
    public static int timesPlayed
    {
        get => Prefs.GetInt(TimesPlayedKey, 0);
        set => Prefs.SetInt(TimesPlayedKey, value);
    }

    /// <summary>Game seconds over all runs.</summary>
    public static int timeInGame
    {
        get => Prefs.GetInt(TimeInGameKey, 0);
        set => Prefs.SetInt(TimeInGameKey, value);
    }

    /// <summary>Adds one second to the game time and to the seconds since the last interstitial.</summary>
    public static void CountGameTime()
    {
        timeInGame++;
        AdManager.timeFromLastInterstitial++;
    }

    /// <summary>
    /// Decides review mode once <see cref="ReviewModeKey"/> is in the remote configuration: on when the app's version
    /// is at least the remote one. Until the key exists the read repeats every second.
    /// </summary>
    public void SetRemoteParameters()
    {
        if (!this)
        {
            return;
        }

        var (found, text) = RemoteConfigManager.GetParameter(ReviewModeKey, "");
        if (!found)
        {
            CInvoker.InvokeDelayed(retryReviewMode ??= SetRemoteParameters, ReviewModeRetry);
            return;
        }

        if (text.Contains('.'))
        {
            if (TryParseVersion(text, out var remote) && TryParseVersion(Application.Version, out var app))
            {
                reviewMode = app >= remote;
            }
            else
            {
                Debug.LogWarning("Review mode stays " + (reviewMode ? "on" : "off") + ": \"" + text + "\" or the app's version \"" + Application.Version + "\" is no version.");
            }
        }

        Debug.Log("Review mode: " + text);
    }

    /// <summary>Two to four dot-separated whole numbers; a missing part counts lower than 0, so "1.2" &lt; "1.2.0".</summary>
    public static bool TryParseVersion(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Version? version) =>
        Version.TryParse(text, out version);

    /// <summary>Counts a game second every second of scaled game time, the first one second from now.</summary>
    public void StartGameTimer() => StartCoroutine(GameTimer());

    protected override void Awake()
    {
        instance = this;
        Pellum.StartPellum();
        AdManager.SetupPMEvents();
        StartGameTimer();
    }

    protected override void Start()
    {
        if (!FB.IsInitialized)
        {
            FB.Init(Pellum.GetLocalParameter("Facebook_appId"));
        }

        RemoteConfigManager.Init();
        AdManager.Init();
        SetRemoteParameters();
        if (Pellum.InitializationComplete)
        {
            StartCoroutine(AdManager.DelayedShowBanner(BannerDelay));
        }
        else
        {
            Pellum.InitializationStartEvent += ShowBannerAfterStart;
        }

        // The launch counts at once; the event waits for the analytics service when the core has not started yet.
        if (timesPlayed == 0)
        {
            CoreServices.WhenReady<IFirebaseService>(static _ => AnalyticsManager.TrackEvent(FirstLoadEvent));
        }

        timesPlayed++;
    }

    protected override void OnDestroy()
    {
        Pellum.InitializationStartEvent -= ShowBannerAfterStart;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void ShowBannerAfterStart()
    {
        Pellum.InitializationStartEvent -= ShowBannerAfterStart;
        if (this)
        {
            StartCoroutine(AdManager.DelayedShowBanner(BannerDelay));
        }
    }

    private Action? retryReviewMode;

    private static IEnumerator GameTimer()
    {
        // One wait serves every second: it starts afresh each time it is yielded.
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            CountGameTime();
        }
    }

    private sealed class Statics
    {
        public SDKManager? instance;
        public bool reviewMode;
    }
}
