using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform.StandIns;

namespace Platform.Vendors;

/// <summary>
/// The ad-mediation SDK, as a stand-in that plays <see cref="StandIn"/>: it answers through
/// <see cref="IronSourceEvents"/> on the main thread after the profile's delays (real time), never inside the call;
/// a shown interstitial, rewarded video or loaded banner is an overlay of engine UI that swallows input, and each
/// opened ad reports one impression.
/// </summary>
/// <remarks>Main thread. The state is kept per engine.</remarks>
public static class IronSource
{
    public const string InterstitialOverlay = "IronSource Interstitial";
    public const string VideoOverlay = "IronSource Rewarded";
    public const string BannerOverlay = "IronSource Banner";

    private static readonly EngineLocal<Sdk> States = new(static () => new Sdk());

    /// <summary>This engine's profile and call record.</summary>
    public static MediationStandIn StandIn => States.Value.profile;

    public static IronSourceAgent Agent => States.Value.agent;

    /// <summary>Whether the SDK has reported its initialisation.</summary>
    public static bool IsInitialized => States.Value.initialized;

    /// <summary>The player presses the close button of the ad on screen; a close before it is enabled does nothing.</summary>
    public static void PressClose() => States.Value.Close(byPlayer: true);

    /// <summary>The player presses the interstitial's visit button.</summary>
    public static void PressVisit() => States.Value.Visit();

    /// <summary>The player presses the banner.</summary>
    public static void PressBanner() => States.Value.ClickBanner();

    internal static Sdk State => States.Value;

    internal sealed class Sdk
    {
        public readonly MediationStandIn profile = new();
        public readonly IronSourceAgent agent = new();
        public bool initialized;
        public bool interstitialReady;
        public bool videoAvailable;
        public bool bannerLoaded;
        public GameObject? adOverlay;
        public GameObject? bannerOverlay;
        public double closableAt;
        public double videoEndsAt;
        public bool videoEnded;
        public string placement = "";
        public int impressions;

        private static IronSourceEvents.Lists Events => IronSourceEvents.Current;

        public static void Later(double seconds, Action call) => VendorCallbacks.Current.After(seconds, call);

        public void Init()
        {
            if (profile.InitDelay is not { } delay || Platform.Android.AndroidBridge.Current.Profile.Offline)
            {
                return;
            }

            Later(delay, () =>
            {
                if (initialized)
                {
                    return;
                }

                initialized = true;
                Events.initialized?.Invoke();
                if (profile.RewardedAvailable)
                {
                    videoAvailable = true;
                    Events.videoAvailability?.Invoke(true);
                }
            });
        }

        public void LoadInterstitial()
        {
            if (!initialized)
            {
                Later(0, () => Events.interstitialLoadFailed?.Invoke(new IronSourceError(508, "The SDK is not initialised.")));
                return;
            }

            var outcome = profile.NextInterstitial();
            Later(profile.LoadDelay, () =>
            {
                if (outcome == AdLoadOutcome.Fill)
                {
                    interstitialReady = true;
                    Events.interstitialReady?.Invoke();
                }
                else
                {
                    Events.interstitialLoadFailed?.Invoke(LoadError(outcome));
                }
            });
        }

        public void ShowInterstitial(string placementName)
        {
            if (!interstitialReady || adOverlay != null || profile.NextShowFails())
            {
                interstitialReady = false;
                Later(0, () => Events.interstitialShowFailed?.Invoke(new IronSourceError(509, "The interstitial cannot show.")));
                return;
            }

            interstitialReady = false;
            placement = placementName;
            Later(0, () =>
            {
                profile.InterstitialShowing = true;
                closableAt = Time.RealtimeSinceStartupAsDouble + profile.CloseDelay;
                adOverlay = AdScreen(InterstitialOverlay, "Advertisement", withVisit: true);
                Events.interstitialOpened?.Invoke();
                Impression("interstitial");
                Events.interstitialShown?.Invoke();
                if (profile.AutoClose)
                {
                    Later(profile.CloseDelay, () => Close(byPlayer: false));
                }
            });
        }

        public void ShowVideo(string placementName)
        {
            if (!initialized || !videoAvailable || adOverlay != null || profile.NextShowFails())
            {
                Later(0, () => Events.videoShowFailed?.Invoke(new IronSourceError(520, "No rewarded video to show.")));
                return;
            }

            videoAvailable = false;
            placement = placementName;
            Later(0, () =>
            {
                profile.VideoShowing = true;
                videoEnded = false;
                closableAt = Time.RealtimeSinceStartupAsDouble;
                videoEndsAt = closableAt + profile.VideoLength;
                adOverlay = AdScreen(VideoOverlay, "Rewarded video", withVisit: false);
                Events.videoOpened?.Invoke();
                Events.videoAvailability?.Invoke(false);
                Events.videoStarted?.Invoke();
                Impression("rewarded_video");
                Later(profile.VideoLength, () =>
                {
                    if (adOverlay != null && profile.VideoShowing)
                    {
                        videoEnded = true;
                        Events.videoEnded?.Invoke();
                        if (profile.Reward == RewardTiming.BeforeClose)
                        {
                            Events.videoRewarded?.Invoke(Reward());
                        }

                        if (profile.AutoClose)
                        {
                            Close(byPlayer: false);
                        }
                    }
                });
            });
        }

        public void Close(bool byPlayer)
        {
            if (adOverlay == null || (byPlayer && Time.RealtimeSinceStartupAsDouble < closableAt))
            {
                return;
            }

            EngineObject.Destroy(adOverlay);
            adOverlay = null;
            if (profile.InterstitialShowing)
            {
                profile.InterstitialShowing = false;
                Later(0, () => Events.interstitialClosed?.Invoke());
                return;
            }

            profile.VideoShowing = false;
            var rewarded = videoEnded;
            Later(0, () =>
            {
                Events.videoClosed?.Invoke();
                if (rewarded && profile.Reward is RewardTiming.AfterClose or RewardTiming.Late)
                {
                    Later(profile.Reward == RewardTiming.AfterClose ? 0.5 : 2, () => Events.videoRewarded?.Invoke(Reward()));
                }
            });
            Later(profile.RewardedReload, () =>
            {
                if (profile.RewardedAvailable && !videoAvailable)
                {
                    videoAvailable = true;
                    Events.videoAvailability?.Invoke(true);
                }
            });
        }

        public void Visit()
        {
            if (profile.InterstitialShowing)
            {
                Later(0, () => Events.interstitialClicked?.Invoke());
            }
        }

        public void LoadBanner()
        {
            if (!initialized)
            {
                Later(0, () => Events.bannerLoadFailed?.Invoke(new IronSourceError(508, "The SDK is not initialised.")));
                return;
            }

            var outcome = profile.NextBanner();
            Later(profile.LoadDelay, () =>
            {
                if (outcome != AdLoadOutcome.Fill)
                {
                    Events.bannerLoadFailed?.Invoke(LoadError(outcome));
                    return;
                }

                bannerLoaded = true;
                if (bannerOverlay == null)
                {
                    bannerOverlay = BannerStrip();
                }

                SetBanner(true);
                Events.bannerLoaded?.Invoke();
                Impression("banner");
            });
        }

        public void SetBanner(bool visible)
        {
            visible &= bannerLoaded;
            profile.BannerVisible = visible;
            if (bannerOverlay != null)
            {
                bannerOverlay.SetActive(visible);
            }
        }

        public void DestroyBanner()
        {
            bannerLoaded = false;
            SetBanner(false);
            if (bannerOverlay != null)
            {
                EngineObject.Destroy(bannerOverlay);
                bannerOverlay = null;
            }
        }

        public void ClickBanner()
        {
            if (profile.BannerVisible)
            {
                Later(0, () => Events.bannerClicked?.Invoke());
            }
        }

        private static IronSourceError LoadError(AdLoadOutcome outcome) =>
            outcome == AdLoadOutcome.NoFill ? new IronSourceError(509, "No fill.") : new IronSourceError(510, "The load failed.");

        private IronSourcePlacement Reward() => new(placement, "Coins", 1);

        private void Impression(string adUnit)
        {
            var script = profile.NextImpression();
            impressions++;
            var data = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["auctionId"] = "stand-in-" + impressions.ToString(CultureInfo.InvariantCulture),
                ["adUnit"] = adUnit,
                ["country"] = "US",
                ["adNetwork"] = script.Network,
                ["instanceName"] = script.Instance,
                ["placement"] = adUnit == "banner" ? "DefaultBanner" : placement,
            };
            if (script.Revenue is { } revenue)
            {
                data["revenue"] = revenue;
                data["precision"] = "BID";
            }

            Events.impression?.Invoke(new IronSourceImpressionData(adUnit, script.Network, script.Instance, script.Revenue, data));
        }

        private GameObject AdScreen(string name, string title, bool withVisit)
        {
            var overlay = StandInOverlay.Create(name, short.MaxValue - 1, blockAll: true, new Color(0.08f, 0.1f, 0.16f, 1f));
            var panel = StandInOverlay.Element("Panel", overlay.Transform, Vector2.Zero, new Vector2(960, 1500));
            panel.AddComponent<Image>().Color = new Color(0.95f, 0.75f, 0.25f);
            StandInOverlay.Label(panel, "Title", title, new Vector2(0, 560), new Vector2(900, 140), 72);
            var progress = StandInOverlay.Label(panel, "Progress", "", new Vector2(0, 0), new Vector2(900, 200), 56);
            var close = StandInOverlay.ButtonElement(panel, "Close", "X", new Vector2(400, 690), new Vector2(120, 120), new Color(0.9f, 0.9f, 0.9f));
            close.OnClick.AddListener(() => Close(byPlayer: true));
            if (withVisit)
            {
                StandInOverlay.ButtonElement(panel, "Visit", "Visit", new Vector2(0, -500), new Vector2(600, 150), new Color(0.3f, 0.7f, 0.4f))
                    .OnClick.AddListener(Visit);
            }

            var ticker = overlay.AddComponent<AdTicker>();
            (ticker.sdk, ticker.close, ticker.progress, ticker.video) = (this, close, progress, !withVisit);
            return overlay;
        }

        private GameObject BannerStrip()
        {
            var overlay = StandInOverlay.Create(BannerOverlay, short.MaxValue - 2, blockAll: false, default);
            var strip = StandInOverlay.Element("Strip", overlay.Transform, new Vector2(0, 80), new Vector2(0, 160));
            var rect = strip.GetComponent<RectTransform>()!;
            (rect.AnchorMin, rect.AnchorMax) = (Vector2.Zero, new Vector2(1, 0));
            strip.AddComponent<Image>().Color = new Color(0.2f, 0.45f, 0.9f);
            strip.AddComponent<Button>().OnClick.AddListener(ClickBanner);
            StandInOverlay.Label(strip, "Label", "Banner advertisement", Vector2.Zero, new Vector2(1000, 160), 52).Color = Color.White;
            return overlay;
        }
    }

    /// <summary>Enables the close button once it may be pressed and shows a video's progress.</summary>
    private sealed class AdTicker : Behaviour
    {
        public Sdk? sdk;
        public Button? close;
        public Text? progress;
        public bool video;

        protected override void Update()
        {
            if (sdk is null || close == null || progress == null)
            {
                return;
            }

            var now = Time.RealtimeSinceStartupAsDouble;
            close.Interactable = now >= sdk.closableAt;
            progress.Value = video
                ? $"{Math.Clamp(100 * (1 - ((sdk.videoEndsAt - now) / Math.Max(sdk.profile.VideoLength, 1e-3))), 0, 100):0}%"
                : close.Interactable ? "" : $"{Math.Ceiling(sdk.closableAt - now):0}";
        }
    }
}

/// <summary>The mediation SDK's agent: the calls the game makes of it, each recorded in <see cref="IronSource.StandIn"/>.</summary>
[SuppressMessage("Performance", "CA1822", Justification = "The SDK's agent is an instance.")]
public sealed class IronSourceAgent
{
    private static List<string> Calls => IronSource.StandIn.Calls;

    public void init(string appKey)
    {
        Calls.Add("init " + appKey);
        IronSource.State.Init();
    }

    public void setUserId(string userId) => Calls.Add("setUserId " + userId);

    public void shouldTrackNetworkState(bool track) => Calls.Add("shouldTrackNetworkState " + track);

    public void setConsent(bool consent) => Calls.Add("setConsent " + consent);

    public void setMetaData(string key, string value) => Calls.Add("setMetaData " + key + "=" + value);

    public void setSegment(IronSourceSegment segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        Calls.Add("setSegment isPaying=" + segment.isPaying + " " + string.Join(",", segment.customs.Select(static c => c.Key + "=" + c.Value)));
        var name = segment.segmentName;
        IronSource.Sdk.Later(0, () => IronSourceEvents.Current.segment?.Invoke(name));
    }

    public void loadInterstitial()
    {
        Calls.Add("loadInterstitial");
        IronSource.State.LoadInterstitial();
    }

    public bool isInterstitialReady() => IronSource.State.interstitialReady;

    public bool isInterstitialPlacementCapped(string placementName) => IronSource.StandIn.CappedPlacements.Contains(placementName);

    public void showInterstitial(string placementName)
    {
        Calls.Add("showInterstitial " + placementName);
        IronSource.State.ShowInterstitial(placementName);
    }

    public bool isRewardedVideoAvailable() => IronSource.State.videoAvailable;

    public bool isRewardedVideoPlacementCapped(string placementName) => IronSource.StandIn.CappedPlacements.Contains(placementName);

    public void showRewardedVideo(string placementName)
    {
        Calls.Add("showRewardedVideo " + placementName);
        IronSource.State.ShowVideo(placementName);
    }

    public void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        Calls.Add("loadBanner " + size + " " + position);
        IronSource.State.LoadBanner();
    }

    public void displayBanner()
    {
        Calls.Add("displayBanner");
        IronSource.State.SetBanner(true);
    }

    public void hideBanner()
    {
        Calls.Add("hideBanner");
        IronSource.State.SetBanner(false);
    }

    public void destroyBanner()
    {
        Calls.Add("destroyBanner");
        IronSource.State.DestroyBanner();
    }

    public void onApplicationPause(bool paused) => Calls.Add("onApplicationPause " + paused);
}
