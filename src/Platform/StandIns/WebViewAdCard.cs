using System.Globalization;
using System.Numerics;
using Engine;

namespace Platform.StandIns;

/// <summary>One ad the web-view plug-in stand-in draws: a full-screen card or the banner strip, on the overlay base.</summary>
/// <remarks>Main thread.</remarks>
public sealed class WebViewAdCard
{
    public const string FullScreenOverlay = "WebView Ad";
    public const string BannerOverlay = "WebView Banner";

    // A 320 x 50 banner at the density of a 1080-pixel-wide phone screen (3 pixels a point).
    private static readonly Vector2 BannerSize = new(320 * 3, 50 * 3);

    private readonly GameObject overlay;

    private WebViewAdCard(string className, string adId, GameObject overlay)
    {
        ClassName = className;
        AdId = adId;
        this.overlay = overlay;
    }

    public string ClassName { get; }

    public string AdId { get; }

    /// <summary>For a rewarded ad: its video has played to the end, so closing it grants the reward.</summary>
    public bool Completed { get; set; }

    public GameObject Overlay => overlay;

    public bool Visible
    {
        get => overlay != null && overlay.ActiveSelf;
        set
        {
            if (overlay != null)
            {
                overlay.SetActive(value);
            }
        }
    }

    /// <summary>The time-left line of a rewarded card, as last drawn.</summary>
    public string Status { get; private set; } = "";

    internal void Remove()
    {
        if (overlay != null)
        {
            EngineObject.Destroy(overlay);
        }
    }

    /// <summary>A card over the whole window that swallows input: the video, a close button and an install button.</summary>
    internal static WebViewAdCard FullScreen(WebViewAdPluginStandIn plugin, string className, string adId, string video)
    {
        var rewarded = className == WebViewAdPluginStandIn.RewardedClass;
        var overlay = StandInOverlay.Create(FullScreenOverlay, short.MaxValue - 1, blockAll: true, new Color(0.05f, 0.05f, 0.08f, 1f));
        var card = new WebViewAdCard(className, adId, overlay);
        var panel = StandInOverlay.Element("Panel", overlay.Transform, Vector2.Zero, new Vector2(1000, 1700));
        panel.AddComponent<Image>().Color = new Color(0.16f, 0.5f, 0.55f);
        StandInOverlay.Label(panel, "Title", rewarded ? "Watch to earn a reward" : "Sponsored", new Vector2(0, 700), new Vector2(800, 120), 64).Color = Color.White;
        var screen = StandInOverlay.Element("Video", panel.Transform, new Vector2(0, 120), new Vector2(900, 900));
        var image = screen.AddComponent<RawImage>();
        image.Color = Color.White;
        var player = screen.AddComponent<VideoPlayer>();
        player.IsLooping = !rewarded;
        player.Url = video;
        if (rewarded)
        {
            player.Finished += _ => card.Completed = true;
        }

        player.Play();
        var status = StandInOverlay.Label(panel, "Status", "", new Vector2(0, -430), new Vector2(900, 100), 52);
        status.Color = Color.White;
        StandInOverlay.ButtonElement(panel, "Close", "X", new Vector2(420, 770), new Vector2(120, 120), new Color(0.9f, 0.9f, 0.9f))
            .OnClick.AddListener(plugin.Close);
        StandInOverlay.ButtonElement(panel, "Install", "Install", new Vector2(0, -640), new Vector2(640, 160), new Color(0.35f, 0.8f, 0.4f))
            .OnClick.AddListener(plugin.Click);
        var ticker = overlay.AddComponent<CardTicker>();
        (ticker.card, ticker.player, ticker.image, ticker.status, ticker.rewarded) = (card, player, image, status, rewarded);
        return card;
    }

    /// <summary>The banner: a strip at the bottom with the creative's picture; a tap clicks it. It leaves the rest of the window alone.</summary>
    internal static WebViewAdCard Strip(WebViewAdPluginStandIn plugin, string adId, string picture)
    {
        var overlay = StandInOverlay.Create(BannerOverlay, short.MaxValue - 2, blockAll: false, default);
        var card = new WebViewAdCard(WebViewAdPluginStandIn.BannerClass, adId, overlay);
        var strip = StandInOverlay.Element("Strip", overlay.Transform, new Vector2(0, BannerSize.Y / 2), BannerSize);
        var rect = strip.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax) = (new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        var image = strip.AddComponent<RawImage>();
        image.Color = Color.White;
        var texture = new Texture2D();
        if (texture.LoadImage(File.ReadAllBytes(picture)))
        {
            image.Texture = texture;
        }

        strip.AddComponent<Button>().OnClick.AddListener(plugin.ClickBanner);
        return card;
    }

    /// <summary>Shows the video's current frame and, on a rewarded card, the time left.</summary>
    private sealed class CardTicker : Behaviour
    {
        public WebViewAdCard? card;
        public VideoPlayer? player;
        public RawImage? image;
        public Text? status;
        public bool rewarded;

        protected override void Update()
        {
            if (card is null || player == null || image == null || status == null)
            {
                return;
            }

            image.Texture = player.Texture;
            if (!rewarded)
            {
                return;
            }

            var left = Math.Max(0, player.Length - player.Time);
            card.Status = status.Value = card.Completed
                ? "Reward earned"
                : string.Format(CultureInfo.InvariantCulture, "Reward in {0:0} s", Math.Ceiling(left));
        }
    }
}
