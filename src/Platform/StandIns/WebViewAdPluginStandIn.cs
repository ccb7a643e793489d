using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;
using Platform.Android;

namespace Platform.StandIns;

/// <summary>
/// The web-view ad plug-in of the package "com.tavrin.crosspromotion": "WebViewBanner", "WebViewInterstitial" and
/// "WebViewRewarded". It never renders or runs the downloaded page: it draws native cards on the overlay base, from the
/// one content file the show call names, and only from inside <see cref="ContentFolder"/>. Full-screen ads fill the
/// window and swallow input (the creative's video, a close button, an install button that clicks; the rewarded card
/// counts down and grants nothing when closed early); the banner is a strip at the bottom with its picture. Events go
/// to the class's listener, in order, on a worker thread like a real plug-in's; a new listener replaces the old.
/// </summary>
/// <remarks>Calls come from any thread; the cards are drawn on the main thread, from the next frame.</remarks>
public sealed class WebViewAdPluginStandIn
{
    public const string Package = "com.tavrin.crosspromotion.";
    public const string BannerClass = Package + "WebViewBanner";
    public const string InterstitialClass = Package + "WebViewInterstitial";
    public const string RewardedClass = Package + "WebViewRewarded";
    public const string ContentKey = "$asset_path_0$";

    private static readonly ConditionalWeakTable<AndroidBridge, WebViewAdPluginStandIn> Plugins = [];

    private readonly AndroidBridge bridge;
    private readonly Lock gate = new();
    private readonly Dictionary<string, AndroidJavaProxy> listeners = new(StringComparer.Ordinal);
    private readonly Queue<(AndroidJavaProxy Listener, string AdId, string EventId, string Data)> events = new();
    private readonly HashSet<string> failingCalls = new(StringComparer.Ordinal);
    private bool delivering;

    private WebViewAdPluginStandIn(AndroidBridge bridge)
    {
        this.bridge = bridge;
        ContentFolder = Path.Combine(bridge.Engine.Folders.PersistentDataPath, "Temp");
    }

    /// <summary>The only folder content files are read from: where the app keeps its downloaded creatives.</summary>
    public string ContentFolder { get; set; }

    /// <summary>The full-screen ad on screen, or none.</summary>
    public WebViewAdCard? Current { get; private set; }

    /// <summary>The banner strip, shown or hidden, or none.</summary>
    public WebViewAdCard? Banner { get; private set; }

    public static WebViewAdPluginStandIn Of(AndroidBridge bridge) => Plugins.GetValue(bridge, static b => new WebViewAdPluginStandIn(b));

    /// <summary>Makes the next call of <paramref name="method"/> (on any of the three classes) throw, as a broken plug-in would.</summary>
    public void FailNextCall(string method)
    {
        lock (gate)
        {
            failingCalls.Add(method);
        }
    }

    /// <summary>Raises an event to the listener of <paramref name="className"/>, as the plug-in would.</summary>
    public void Inject(string className, string adId, string eventId, string data = "")
    {
        AndroidJavaProxy? listener;
        lock (gate)
        {
            listeners.TryGetValue(className, out listener);
        }

        if (listener is not null)
        {
            Raise(listener, adId, eventId, data);
        }
    }

    /// <summary>The player closes the full-screen ad; a rewarded one grants its reward only once its video has ended.</summary>
    public void Close()
    {
        if (Current is not { } card)
        {
            return;
        }

        Current = null;
        card.Remove();
        Inject(card.ClassName, card.AdId, "hidden", card.ClassName == RewardedClass ? (card.Completed ? "true" : "false") : "");
    }

    /// <summary>The player presses the install button of the full-screen ad.</summary>
    public void Click()
    {
        if (Current is { } card)
        {
            Inject(card.ClassName, card.AdId, "click");
        }
    }

    /// <summary>The rewarded video plays to its end: the reward is due when the player closes it.</summary>
    public void Complete()
    {
        if (Current is { } card)
        {
            card.Completed = true;
        }
    }

    /// <summary>The player taps the banner.</summary>
    public void ClickBanner()
    {
        if (Banner is { Visible: true } card)
        {
            Inject(BannerClass, card.AdId, "click");
        }
    }

    internal static void Register(AndroidBridge bridge)
    {
        var plugin = Of(bridge);
        foreach (var className in new[] { BannerClass, InterstitialClass, RewardedClass })
        {
            bridge.DefineClass(className).Static("SetAdEventListener", args => plugin.Call("SetAdEventListener", () => plugin.SetListener(className, args)));
        }

        bridge.DefineClass(BannerClass)
            .Static("ShowBanner", args => plugin.Call("ShowBanner", () => plugin.Show(BannerClass, args)))
            .Static("HideBanner", _ => plugin.Call("HideBanner", () => plugin.OnMain(plugin.HideBanner)))
            .Static("UnloadBanner", _ => plugin.Call("UnloadBanner", () => plugin.OnMain(plugin.UnloadBanner)));
        bridge.DefineClass(InterstitialClass).Static("ShowInterstitial", args => plugin.Call("ShowInterstitial", () => plugin.Show(InterstitialClass, args)));
        bridge.DefineClass(RewardedClass).Static("ShowRewarded", args => plugin.Call("ShowRewarded", () => plugin.Show(RewardedClass, args)));
    }

    private object? Call(string method, Action body)
    {
        lock (gate)
        {
            if (failingCalls.Remove(method))
            {
                throw new InvalidOperationException($"The web-view plug-in failed in {method}.");
            }
        }

        body();
        return null;
    }

    private void SetListener(string className, object?[] args)
    {
        var listener = args.Length == 1 && args[0] is AndroidJavaProxy proxy ? proxy : throw new ArgumentException("SetAdEventListener takes one listener.");
        lock (gate)
        {
            listeners[className] = listener;
        }
    }

    /// <summary>Checks the call now, so a bad one fails in the caller; draws at the next frame, after the listener is set.</summary>
    private void Show(string className, object?[] args)
    {
        if (args.Length != 3 || args[0] is not string adId || adId.Length == 0)
        {
            throw new ArgumentException("A show takes the ad id, the host page path and the content JSON.");
        }

        var content = ContentPath(args[2] as string);
        bridge.Engine.MainThread.Post(() => Draw(className, adId, content));
    }

    /// <summary>The content file named by the JSON, refused when it lies outside the content folder.</summary>
    private string ContentPath(string? json)
    {
        string? path;
        try
        {
            using var document = JsonDocument.Parse(json ?? "");
            path = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(ContentKey, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException e)
        {
            throw new ArgumentException("The content is not JSON: " + e.Message, e);
        }

        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            throw new ArgumentException($"The content names no full path under \"{ContentKey}\".");
        }

        return PathGuard.Inside(ContentFolder, path)
            ?? throw new UnauthorizedAccessException($"The content file {path} is outside the plug-in's folder.");
    }

    private void Draw(string className, string adId, string content)
    {
        if (!File.Exists(content))
        {
            bridge.Engine.Log.Write(LogLevel.Warning, $"The web-view plug-in has no content file {content} for ad {adId}.");
            Inject(className, adId, "shown", "false");
            return;
        }

        if (className == BannerClass)
        {
            if (Banner is { } old && old.AdId != adId)
            {
                old.Remove();
                Inject(BannerClass, old.AdId, "override");
            }

            if (Banner is not { } same || same.AdId != adId)
            {
                Banner = WebViewAdCard.Strip(this, adId, content);
            }

            Banner.Visible = true;
        }
        else
        {
            // One full-screen ad at a time: the one it covers is closed, so nobody waits for its close.
            Close();

            Current = WebViewAdCard.FullScreen(this, className, adId, content);
        }

        Inject(className, adId, "shown", "true");
    }

    private void HideBanner()
    {
        if (Banner is { } card)
        {
            card.Visible = false;
            Inject(BannerClass, card.AdId, "hidden");
        }
    }

    private void UnloadBanner()
    {
        if (Banner is { } card)
        {
            Banner = null;
            card.Remove();
            Inject(BannerClass, card.AdId, "unloaded");
        }
    }

    private void OnMain(Action action)
    {
        if (bridge.Engine.MainThread.IsMainThread)
        {
            action();
        }
        else
        {
            bridge.Engine.MainThread.Post(action);
        }
    }

    /// <summary>Queues an event; one worker delivers the queue in order, as the plug-in's own thread would.</summary>
    private void Raise(AndroidJavaProxy listener, string adId, string eventId, string data)
    {
        lock (gate)
        {
            events.Enqueue((listener, adId, eventId, data));
            if (delivering)
            {
                return;
            }

            delivering = true;
        }

        bridge.RunCallback(Deliver);
    }

    private void Deliver()
    {
        while (true)
        {
            (AndroidJavaProxy Listener, string AdId, string EventId, string Data) next;
            lock (gate)
            {
                if (!events.TryDequeue(out next))
                {
                    delivering = false;
                    return;
                }
            }

            try
            {
                next.Listener.Invoke("OnAdEventReceived", [next.AdId, next.EventId, next.Data]);
            }
            catch (Exception e)
            {
                bridge.Engine.Log.Write(LogLevel.Exception, $"Uncaught exception in the web-view plug-in's listener: {e.GetType().Name}: {e.Message}", e);
            }
        }
    }
}
