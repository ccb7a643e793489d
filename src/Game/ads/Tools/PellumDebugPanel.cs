/*
 * Keeps a short log of facade events while enabled and draws it, with a status snapshot, through
 * the render module's overlay hook. OnEnable registers the overlay and subscribes to the events;
 * each subscription also stores the action that undoes it, which OnDisable runs. Handlers only
 * append a name to a bounded queue, so events are logged even while the panel is hidden. Drawing
 * pulls the text from Lines, which queries the facade and services afresh.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Maltrove.Consent;
using Maltrove.Firebase;

namespace Tavrin.HyperCasual;

/// <summary>
/// A development panel, toggled with <see cref="ToggleKey"/>: the consent decisions, how far the facade's start has
/// come, the remote values and the facade's latest events.
/// </summary>
/// <remarks>Main thread.</remarks>
public class PellumDebugPanel : Behaviour, IOverlayDrawer
{
    public const KeyCode ToggleKey = KeyCode.F6;

    private const int KeptEvents = 6;
    private const float TextSize = 18;

    private static readonly ConsentType[] Shown = [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.AdvertisingIdentifier];

    private readonly Queue<string> events = new();
    /// <summary>
    /// Holds one undo action per subscription made in OnEnable; it must be emptied on disable, or
    /// the next disable would run old undo actions again.
    /// </summary>
    private readonly List<(string Name, Action Unsubscribe)> subscriptions = [];

    public bool Visible { get; set; }

    public int OverlayOrder => int.MaxValue - 1;

    /// <summary>The panel's lines, top first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string> { "Facade: " + Describe(Pellum.State) };
            var consent = PellumServices.Get<IConsentService>();
            foreach (var type in Shown)
            {
                lines.Add(type + ": " + (consent is null ? "no consent service" : consent.GetConsentStatus(type).ToString()));
            }

            var remote = PellumServices.Get<IFirebaseRemoteConfigService>();
            if (remote is null || !remote.IsRemoteConfigLoaded)
            {
                lines.Add("Remote: " + (remote is null ? "no service" : "not loaded"));
            }
            else
            {
                // Dictionary order is not guaranteed, so sorting by ordinal key keeps each row in
                // a steady, culture-independent place between frames.
                foreach (var (key, value) in remote.RemoteConfig.OrderBy(static p => p.Key, StringComparer.Ordinal))
                {
                    lines.Add("Remote " + key + " = " + value);
                }
            }

            lines.Add("Events: " + (events.Count == 0 ? "none" : string.Join(", ", events)));
            return lines;
        }
    }

    /// <summary>The state as the panel writes it.</summary>
    public static string Describe(PellumState state) => state switch
    {
        PellumState.CoreUp => "core up",
        PellumState.AttributionStarted => "attribution started",
        PellumState.AdStartScheduled => "ad start scheduled",
        PellumState.AdsStarted => "ads started",
        _ => state.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    public void DrawOverlay(OverlayCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (!Visible)
        {
            return;
        }

        // Each read of Lines builds a new list, so one copy is taken to keep the box height and
        // the drawn rows in agreement.
        var lines = Lines;
        var top = canvas.Height - 40f;
        // Rows are 24 high (18 text plus 6 gap) and stack downwards from top, as y grows upwards.
        // Six rows take 144, so the box starts at top - 152 and is 156 high, ending 4 above top.
        canvas.FillRect(new Rect(4, top - (lines.Count * (TextSize + 6)) - 8, canvas.Width - 8, (lines.Count * (TextSize + 6)) + 12), new Color(0, 0, 0, 0.7f));
        for (var i = 0; i < lines.Count; i++)
        {
            canvas.DrawText(lines[i], new Vector2(12, top - ((i + 1) * (TextSize + 6))), TextSize, Color.White);
        }
    }

    protected override void OnEnable()
    {
        GameEngine.RequireCurrent().Module<RenderModule>().AddOverlay(this);
        Watch("InitializationStart", h => Pellum.InitializationStartEvent += h, h => Pellum.InitializationStartEvent -= h);
        Watch("FbInitComplete", h => Pellum.FbInitComplete += h, h => Pellum.FbInitComplete -= h);
        Watch("BannerDisplay", h => Pellum.BannerDisplayEvent += h, h => Pellum.BannerDisplayEvent -= h);
        Watch("InterstitialDisplay", h => Pellum.InterstitialDisplayEvent += h, h => Pellum.InterstitialDisplayEvent -= h);
        Watch("InterstitialFail", h => Pellum.InterstitialFailEvent += h, h => Pellum.InterstitialFailEvent -= h);
        Watch("VideoDisplay", h => Pellum.VideoDisplayEvent += h, h => Pellum.VideoDisplayEvent -= h);
        Watch("VideoFail", h => Pellum.VideoFailEvent += h, h => Pellum.VideoFailEvent -= h);
        Watch("BackFromBackground", h => Pellum.BackFromBackgroundEvent += h, h => Pellum.BackFromBackgroundEvent -= h);
        // This event passes a dictionary, so its handler does not fit Watch. The delegate is kept
        // in a local so that the same one is removed later.
        Action<IReadOnlyDictionary<string, object?>> conversion = _ => Note("ReceivedConversionData");
        Pellum.ReceivedConversionData += conversion;
        subscriptions.Add(("ReceivedConversionData", () => Pellum.ReceivedConversionData -= conversion));
    }

    protected override void OnDisable()
    {
        GameEngine.RequireCurrent().Module<RenderModule>().RemoveOverlay(this);
        foreach (var (_, unsubscribe) in subscriptions)
        {
            unsubscribe();
        }

        subscriptions.Clear();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
        }
    }

    private void Watch(string name, Action<Action> subscribe, Action<Action> unsubscribe)
    {
        // Both conversions of Handler yield equal delegates, with the same method and captured
        // name, so the later removal matches this subscription.
        void Handler() => Note(name);
        subscribe(Handler);
        subscriptions.Add((name, () => unsubscribe(Handler)));
    }

    private void Note(string name)
    {
        events.Enqueue(name);
        // Drops from the front, so the oldest name goes first: a seventh event pushes out the
        // first.
        while (events.Count > KeptEvents)
        {
            events.Dequeue();
        }
    }
}
