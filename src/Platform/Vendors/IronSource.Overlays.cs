/*
 * Builds the overlay objects that the ad-opening steps of Sdk ask for and keeps an open ad's
 * controls current. AdScreen serves interstitials and videos alike and hands its close button and
 * progress label to an AdTicker, which on each update compares real time with the deadlines held
 * in Sdk. The opening steps set those deadlines just before they call AdScreen. BannerStrip needs
 * no ticker, as a banner has no countdown.
 */
using System.Numerics;
using Engine;
using Platform.StandIns;

namespace Platform.Vendors;

// The ads on screen: overlays of engine UI over the game, which swallow its input.
public static partial class IronSource
{
    internal sealed partial class Sdk
    {
        private GameObject AdScreen(string name, string title, bool withVisit)
        {
            var overlay = StandInOverlay.Create(name, short.MaxValue - 1, blockAll: true, new Color(0.08f, 0.1f, 0.16f, 1f));
            var panel = StandInOverlay.Element("Panel", overlay.Transform, Vector2.Zero, new Vector2(960, 1500));
            panel.AddComponent<Image>().Color = new Color(0.95f, 0.75f, 0.25f);
            StandInOverlay.Label(panel, "Title", title, new Vector2(0, 560), new Vector2(900, 140), 72);
            var progress = StandInOverlay.Label(panel, "Progress", "", new Vector2(0, 0), new Vector2(900, 200), 56);
            var close = StandInOverlay.ButtonElement(panel, "Close", "X", new Vector2(400, 690), new Vector2(120, 120), new Color(0.9f, 0.9f, 0.9f));
            // Close checks closableAt itself, so the rule holds even before the ticker has first
            // set the button's state.
            close.OnClick.AddListener(() => Close(byPlayer: true));
            if (withVisit)
            {
                StandInOverlay.ButtonElement(panel, "Visit", "Visit", new Vector2(0, -500), new Vector2(600, 150), new Color(0.3f, 0.7f, 0.4f))
                    .OnClick.AddListener(Visit);
            }

            // The ticker takes an ad without a visit button for a video, so withVisit also picks
            // the progress format.
            var ticker = overlay.AddComponent<AdTicker>();
            (ticker.sdk, ticker.close, ticker.progress, ticker.video) = (this, close, progress, !withVisit);
            return overlay;
        }

        private GameObject BannerStrip()
        {
            var overlay = StandInOverlay.Create(BannerOverlay, short.MaxValue - 2, blockAll: false, default);
            var strip = StandInOverlay.Element("Strip", overlay.Transform, new Vector2(0, 80), new Vector2(0, 160));
            // Anchors from (0, 0) to (1, 0) stretch the strip along the bottom edge, so its own
            // width of 0 adds nothing.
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
            // A video shows the share played: with a length of 30 and 7.5 s left, 100 * (1 - 0.25)
            // gives 75%. The 1e-3 floor keeps a zero length from dividing by zero. An interstitial
            // shows seconds rounded up, so 2.3 s left reads 3.
            progress.Value = video
                ? $"{Math.Clamp(100 * (1 - ((sdk.videoEndsAt - now) / Math.Max(sdk.profile.VideoLength, 1e-3))), 0, 100):0}%"
                : close.Interactable ? "" : $"{Math.Ceiling(sdk.closableAt - now):0}";
        }
    }
}
