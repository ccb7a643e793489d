using System.Numerics;
using Engine;

namespace Platform.StandIns;

/// <summary>
/// The phone's app store as the SDK opens it: "market://details?id=..." addresses. A desktop has no store app, so
/// each address is recorded per engine and a short toast names the page that would open.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class StoreOpener
{
    public const string ToastName = "Store Toast";

    /// <summary>How long a toast stays, in seconds of game time.</summary>
    public const float ToastSeconds = 2f;

    private static readonly EngineLocal<State> Current = new(static () => new State());

    /// <summary>Every store address opened on the current engine, in order.</summary>
    public static IReadOnlyList<string> Requests => Current.Value.Requests;

    /// <summary>The text of the toast on screen, or none.</summary>
    public static string? ToastText
    {
        get
        {
            var toast = Current.Value.Toast;
            var text = toast != null ? toast.GetComponentInChildren<Text>() : null;
            return text != null ? text.Value : null;
        }
    }

    /// <summary>True for "market://details" with a query that names the app.</summary>
    public static bool IsStoreAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme == "market"
        && uri.Host == "details"
        && AppId(uri).Length > 0;

    /// <summary>Opens the store page; false, with a log line, for anything but a store address.</summary>
    public static bool Open(string? text)
    {
        if (!IsStoreAddress(text))
        {
            Debug.LogWarning($"StoreOpener: refused to open \"{UrlOpener.Printable(text)}\": only market://details?id=... addresses open the store.");
            return false;
        }

        var state = Current.Value;
        state.Requests.Add(text!);
        if (state.Toast != null)
        {
            EngineObject.Destroy(state.Toast);
        }

        state.Toast = ShowToast("Store page: " + AppId(new Uri(text!)));
        return true;
    }

    private static GameObject ShowToast(string message)
    {
        var overlay = StandInOverlay.Create(ToastName, short.MaxValue - 3, blockAll: false, default);
        var panel = StandInOverlay.Element("Panel", overlay.Transform, new Vector2(0, -760), new Vector2(900, 120));
        panel.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        StandInOverlay.Label(panel, "Message", message, Vector2.Zero, new Vector2(860, 110), 40).Color = Color.White;
        EngineObject.Destroy(overlay, ToastSeconds);
        return overlay;
    }

    private static string AppId(Uri uri)
    {
        foreach (var pair in uri.Query.TrimStart('?').Split('&'))
        {
            if (pair.StartsWith("id=", StringComparison.Ordinal))
            {
                return Uri.UnescapeDataString(pair[3..]);
            }
        }

        return "";
    }

    private sealed class State
    {
        public readonly List<string> Requests = [];
        public GameObject? Toast;
    }
}
