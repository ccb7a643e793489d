using System.Collections;
using Engine;
using Tavrin.HyperCasual;

namespace Tolm.Ads;

/// <summary>
/// The game's first-scene SDK component: starts the SDK facade and wires the ad controller to it when it wakes,
/// reads the remote switches before the first frame, shows the banner once the ads have started, and counts game
/// seconds for the interstitial pacing.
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
        AdManager.Init();
        if (Pellum.InitializationComplete)
        {
            StartCoroutine(AdManager.DelayedShowBanner(BannerDelay));
        }
        else
        {
            Pellum.InitializationStartEvent += ShowBannerAfterStart;
        }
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

    private static IEnumerator GameTimer()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            CountGameTime();
        }
    }

    private sealed class Statics
    {
        public SDKManager? instance;
        public bool reviewMode;
    }
}
