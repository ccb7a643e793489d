/*
 * Simulates the life of ads as a small state machine, Sdk, driven by calls from the agent and by
 * button presses. A request checks the state flags at once, then queues its outcome through Later,
 * and the queued step changes the rest of the state and raises the events. Initialisation has to
 * complete before a load can fill or a video can show. Interstitials and videos share one overlay
 * slot, one close deadline and one placement, so they exclude each other, while the banner has its
 * own overlay and flags.
 */
using System.Globalization;
using Engine;

namespace Platform.Vendors;

/// <summary>
/// The ad-mediation SDK, as a stand-in that plays <see cref="StandIn"/>: it answers through
/// <see cref="IronSourceEvents"/> on the main thread after the profile's delays (real time), never inside the call;
/// a shown interstitial, rewarded video or loaded banner is an overlay of engine UI that swallows input, and each
/// opened ad reports one impression.
/// </summary>
/// <remarks>Main thread. The state is kept per engine.</remarks>
public static partial class IronSource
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

    internal sealed partial class Sdk
    {
        public readonly MediationStandIn profile = new();
        public readonly IronSourceAgent agent = new();
        public bool initialized;
        /// <summary>
        /// Set by a load that fills and spent by the next show attempt, even one that fails.
        /// </summary>
        public bool interstitialReady;
        /// <summary>
        /// Spent when a show is accepted and set again by the reload after the close; a refused
        /// show leaves it as it was.
        /// </summary>
        public bool videoAvailable;
        public bool bannerLoaded;
        /// <summary>
        /// Null while no ad is open. Both show methods refuse while it is set, and Close clears it.
        /// </summary>
        public GameObject? adOverlay;
        public GameObject? bannerOverlay;
        /// <summary>
        /// A point on the Time.RealtimeSinceStartupAsDouble clock, as is videoEndsAt, and not a
        /// duration.
        /// </summary>
        public double closableAt;
        public double videoEndsAt;
        /// <summary>
        /// True once the current video has played to its end while on screen; Close reads it to
        /// decide whether a reward is still due.
        /// </summary>
        public bool videoEnded;
        public string placement = "";
        public int impressions;

        private static IronSourceEvents.Lists Events => IronSourceEvents.Current;

        public static void Later(double seconds, Action call) => VendorCallbacks.Current.After(seconds, call);

        public void Init()
        {
            // Without a delay in the profile, or when the phone is offline, the SDK stays silent:
            // no event is raised and nothing retries, so only another init call can complete it.
            if (profile.InitDelay is not { } delay || Platform.Android.AndroidBridge.Current.Profile.Offline)
            {
                return;
            }

            Later(delay, () =>
            {
                // Several init calls may each have queued this step. The first to run wins, which
                // keeps the completion event to one per engine.
                if (initialized)
                {
                    return;
                }

                // Set before the event, so that a handler may load an ad at once without getting
                // error 508.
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

            // The outcome is drawn at the call and not when the delay ends, so scripted outcomes
            // follow the order of the load calls. An uninitialised call returns above and draws
            // none.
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
            // NextShowFails comes last so that it is asked only when the ad could otherwise show.
            // Either way the loaded ad is used up, and the game has to load again.
            if (!interstitialReady || adOverlay != null || profile.NextShowFails())
            {
                interstitialReady = false;
                Later(0, () => Events.interstitialShowFailed?.Invoke(new IronSourceError(509, "The interstitial cannot show.")));
                return;
            }

            // Cleared at the call and not in the queued step, so a second show in the same frame
            // is refused.
            interstitialReady = false;
            placement = placementName;
            Later(0, () =>
            {
                profile.InterstitialShowing = true;
                // With a CloseDelay of 5, an ad opened at 100 s accepts the player's close from
                // 105 s on.
                closableAt = Time.RealtimeSinceStartupAsDouble + profile.CloseDelay;
                adOverlay = AdScreen(InterstitialOverlay, "Advertisement", withVisit: true);
                Events.interstitialOpened?.Invoke();
                Impression("interstitial");
                Events.interstitialShown?.Invoke();
                if (profile.AutoClose)
                {
                    // If the player has closed the ad by then and no other is open, Close finds no
                    // overlay and returns.
                    Later(profile.CloseDelay, () => Close(byPlayer: false));
                }
            });
        }

        public void ShowVideo(string placementName)
        {
            // Unlike the interstitial's refusal, this one keeps videoAvailable, so the game can
            // try the same video again.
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
                // A video may be closed from the moment it opens; leaving early costs the reward,
                // as videoEnded is still false.
                closableAt = Time.RealtimeSinceStartupAsDouble;
                videoEndsAt = closableAt + profile.VideoLength;
                adOverlay = AdScreen(VideoOverlay, "Rewarded video", withVisit: false);
                Events.videoOpened?.Invoke();
                Events.videoAvailability?.Invoke(false);
                Events.videoStarted?.Invoke();
                Impression("rewarded_video");
                Later(profile.VideoLength, () =>
                {
                    // A video closed early has no overlay left, so its end and the reward before
                    // closing are skipped.
                    if (adOverlay != null && profile.VideoShowing)
                    {
                        videoEnded = true;
                        Events.videoEnded?.Invoke();
                        // This reward has to precede the automatic close below to arrive before
                        // the closed event.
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

        /// <summary>
        /// Ends whichever ad is open. Only the player is held to closableAt; the automatic close
        /// passes regardless. The overlay goes at once, while the closed event follows from the
        /// queue.
        /// </summary>
        public void Close(bool byPlayer)
        {
            if (adOverlay == null || (byPlayer && Time.RealtimeSinceStartupAsDouble < closableAt))
            {
                return;
            }

            EngineObject.Destroy(adOverlay);
            // Cleared at once, so a repeated close returns early and cannot raise a second closed
            // event.
            adOverlay = null;
            if (profile.InterstitialShowing)
            {
                profile.InterstitialShowing = false;
                Later(0, () => Events.interstitialClosed?.Invoke());
                return;
            }

            profile.VideoShowing = false;
            // Copied now because the next video resets videoEnded, perhaps before the queued step
            // runs.
            var rewarded = videoEnded;
            Later(0, () =>
            {
                Events.videoClosed?.Invoke();
                // The pattern covers both timings, and rewarded applies to both. The reward comes
                // 0.5 s after the closed event for AfterClose and 2 s after it for Late, so a game
                // must not take the closed event as proof that no reward is due.
                if (rewarded && profile.Reward is RewardTiming.AfterClose or RewardTiming.Late)
                {
                    Later(profile.Reward == RewardTiming.AfterClose ? 0.5 : 2, () => Events.videoRewarded?.Invoke(Reward()));
                }
            });
            // The reload time counts from the close itself, whether or not the video was watched
            // to its end. The flag is tested again when the step runs, so availability is
            // announced only on a change.
            Later(profile.RewardedReload, () =>
            {
                if (profile.RewardedAvailable && !videoAvailable)
                {
                    videoAvailable = true;
                    Events.videoAvailability?.Invoke(true);
                }
            });
        }

        /// <summary>
        /// Only reports the click; the interstitial stays open until it is closed.
        /// </summary>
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
                // A repeated load reuses the strip on screen and still reports a load and an
                // impression.
                if (bannerOverlay == null)
                {
                    bannerOverlay = BannerStrip();
                }

                // A finished load shows the banner by itself, without a displayBanner call.
                SetBanner(true);
                Events.bannerLoaded?.Invoke();
                Impression("banner");
            });
        }

        public void SetBanner(bool visible)
        {
            // Showing has no effect before a load has filled, so BannerVisible is never true
            // without a loaded banner.
            visible &= bannerLoaded;
            profile.BannerVisible = visible;
            if (bannerOverlay != null)
            {
                bannerOverlay.SetActive(visible);
            }
        }

        public void DestroyBanner()
        {
            // Cleared first, so that a later displayBanner stays without effect until a new load
            // fills.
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

        /// <summary>
        /// Reads placement when the reward is raised, so it names the placement of the latest
        /// accepted show.
        /// </summary>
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
            // Without revenue both keys are left out of the record, and the revenue property is
            // null.
            if (script.Revenue is { } revenue)
            {
                data["revenue"] = revenue;
                data["precision"] = "BID";
            }

            Events.impression?.Invoke(new IronSourceImpressionData(adUnit, script.Network, script.Instance, script.Revenue, data));
        }
    }
}
