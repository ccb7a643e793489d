using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The privacy popup "com.tavrin.privacy.PrivacyPopup": a modal overlay of engine UI above everything, kept across
/// scene loads, that swallows input. It shows the notice, links to both pages and one accept button; trying to leave
/// shows the cancel message; accepting closes it and sends "NativePopupClosed" to "core_default_pp_tos_view".
/// </summary>
/// <remarks>Main thread: the show is handed there from whatever thread calls.</remarks>
public sealed class PrivacyPopupStandIn
{
    public const string ClassName = "com.tavrin.privacy.PrivacyPopup";
    public const string ReceiverName = "core_default_pp_tos_view";
    public const string ClosedMessage = "NativePopupClosed";
    public const string OverlayName = "PrivacyPopup";

    private static readonly ConditionalWeakTable<AndroidBridge, PrivacyPopupStandIn> Popups = [];

    private readonly AndroidBridge bridge;
    private GameObject? overlay;
    private Text? cancelText;
    private bool pausedByPopup;

    private PrivacyPopupStandIn(AndroidBridge bridge)
    {
        this.bridge = bridge;
    }

    /// <summary>Whether the app is paused while the popup shows, as last configured.</summary>
    public bool PauseApp { get; private set; }

    /// <summary>The eight texts of the last show: title, description, terms label, privacy label, accept label, terms address, privacy address, cancel message.</summary>
    public IReadOnlyList<string> Texts { get; private set; } = [];

    public bool IsShowing => overlay != null;

    public bool CancelMessageShown => cancelText != null && cancelText.GameObject.ActiveSelf;

    public static PrivacyPopupStandIn Of(AndroidBridge bridge) => Popups.GetValue(bridge, static b => new PrivacyPopupStandIn(b));

    /// <summary>The player accepts: the popup closes and tells its receiver.</summary>
    public void Accept()
    {
        if (overlay == null)
        {
            return;
        }

        EngineObject.Destroy(overlay);
        overlay = null;
        cancelText = null;
        if (pausedByPopup)
        {
            pausedByPopup = false;
            bridge.Engine.SetPaused(false);
        }

        bridge.SendMessage(ReceiverName, ClosedMessage, "");
    }

    /// <summary>The player tries to leave without accepting: the cancel message shows and the popup stays.</summary>
    public void Leave()
    {
        if (cancelText != null)
        {
            cancelText.GameObject.SetActive(true);
        }
    }

    internal static void Register(AndroidBridge bridge)
    {
        bridge.DefineClass(ClassName)
            .Static("ConfigureTosAndPrivacyPolicyPopup", args =>
            {
                Of(bridge).PauseApp = args.Length > 0 && args[0] is true;
                return null;
            })
            .Static("ShowTosAndPrivacyPolicyPopup", args =>
            {
                if (args.Length != 8)
                {
                    throw new ArgumentException("ShowTosAndPrivacyPolicyPopup takes eight texts.");
                }

                var texts = args.Select(static a => a?.ToString() ?? "").ToArray();
                var popup = Of(bridge);
                if (bridge.Engine.MainThread.IsMainThread)
                {
                    popup.Show(texts);
                }
                else
                {
                    bridge.Engine.MainThread.Post(() => popup.Show(texts));
                }

                return null;
            });
    }

    private void Show(string[] texts)
    {
        Texts = texts;
        if (overlay != null)
        {
            EngineObject.Destroy(overlay);
        }

        overlay = StandInOverlay.Create(OverlayName, short.MaxValue, blockAll: true, new Color(0, 0, 0, 0.6f));

        var panel = StandInOverlay.Element("Panel", overlay.Transform, Vector2.Zero, new Vector2(900, 1100));
        panel.AddComponent<Image>().Color = new Color(0.97f, 0.97f, 0.97f);
        StandInOverlay.Label(panel, "Title", texts[0], new Vector2(0, 420), new Vector2(820, 140), 64);
        StandInOverlay.Label(panel, "Description", texts[1], new Vector2(0, 170), new Vector2(820, 340), 44);
        LinkButton(panel, "Terms", texts[2], texts[5], new Vector2(-210, -110));
        LinkButton(panel, "Privacy", texts[3], texts[6], new Vector2(210, -110));
        var accept = StandInOverlay.ButtonElement(panel, "Accept", texts[4], new Vector2(0, -330), new Vector2(700, 150), new Color(0.25f, 0.7f, 0.35f));
        accept.OnClick.AddListener(Accept);
        cancelText = StandInOverlay.Label(panel, "Cancel Message", texts[7], new Vector2(0, -480), new Vector2(820, 90), 36);
        cancelText.Color = new Color(0.8f, 0.2f, 0.2f);
        cancelText.GameObject.SetActive(false);
        overlay.AddComponent<LeaveWatcher>().popup = this;

        if (PauseApp && !bridge.Engine.IsPaused)
        {
            pausedByPopup = true;
            bridge.Engine.SetPaused(true);
        }
    }

    private static void LinkButton(GameObject panel, string name, string label, string address, Vector2 position) =>
        StandInOverlay.ButtonElement(panel, name, label, position, new Vector2(400, 110), new Color(0.85f, 0.88f, 0.95f)).OnClick.AddListener(() => UrlOpener.Open(address));

    /// <summary>The back key (Escape on a desktop) shows the cancel message instead of leaving.</summary>
    private sealed class LeaveWatcher : Behaviour
    {
        public PrivacyPopupStandIn? popup;

        protected override void Update()
        {
            if (popup is not null && Input.GetKeyDown(KeyCode.Escape))
            {
                popup.Leave();
            }
        }
    }
}
