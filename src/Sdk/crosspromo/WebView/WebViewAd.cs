using System.Globalization;
using Engine;
using Maltrove.Serialization.Json;
using Maltrove.Utility;
using Platform.Android;

namespace Maltrove.CrossPromo;

/// <summary>
/// What the banner, the interstitial and the rewarded ad share: the web-view plug-in shows them from a downloaded host
/// page and its content, reports their show, clicks and closes by id, and each counts at most one impression.
/// </summary>
/// <remarks>
/// The plug-in's events reach an ad on the main thread (<see cref="AndroidCallbackHandler"/>). Subscribing swaps the
/// whole handler list atomically, so any thread may subscribe; raising reads the list once.
/// </remarks>
public abstract class WebViewAd : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string ContentAssetKey = "$asset_path_0$";
    public const string PluginPackage = "com.tavrin.crosspromotion.";

    public readonly string identifier;
    public readonly string localHostAssetUrl;
    public readonly string localContentAssetUrl;
    public readonly DisplayedAdInfo currentlyDisplayedAdInfo;

    private volatile bool isDestroyed;
    private int impressionTracked;
    private Action? shown;
    private Action? hidden;
    private Action? showFailed;
    private Action? clicked;

    protected WebViewAd(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
    {
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl;
        this.localContentAssetUrl = localContentAssetUrl;
        currentlyDisplayedAdInfo = info;
    }

    public event Action? Shown
    {
        add => AtomicDelegate.Add(ref shown, value);
        remove => AtomicDelegate.Remove(ref shown, value);
    }

    public event Action? Hidden
    {
        add => AtomicDelegate.Add(ref hidden, value);
        remove => AtomicDelegate.Remove(ref hidden, value);
    }

    public event Action? ShowFailed
    {
        add => AtomicDelegate.Add(ref showFailed, value);
        remove => AtomicDelegate.Remove(ref showFailed, value);
    }

    public event Action? Clicked
    {
        add => AtomicDelegate.Add(ref clicked, value);
        remove => AtomicDelegate.Remove(ref clicked, value);
    }

    public bool IsDestroyed => isDestroyed;

    public bool ImpressionTracked => Volatile.Read(ref impressionTracked) != 0;

    /// <summary>The unit the impression and click are reported for.</summary>
    protected abstract AdUnit Unit { get; }

    /// <summary>Set by the controller that made the ad: takes it out of the table of live ads.</summary>
    internal Action<WebViewAd>? Forget { get; set; }

    public abstract void Show();

    public abstract void Hide();

    public abstract void Destroy();

    /// <summary>Starts the click chain and returns; <see cref="Clicked"/> follows once the chain has completed.</summary>
    public void Click() => _ = ClickAsync();

    /// <summary>Starts this ad's one impression; later calls do nothing. Does not wait for the impression.</summary>
    public void Impress()
    {
        if (Interlocked.Exchange(ref impressionTracked, 1) != 0)
        {
            return;
        }

        _ = RunLoggedAsync(() => WebViewAdReports.Impression(Unit, currentlyDisplayedAdInfo), "[CP] Exception during impression.\n{0}");
    }

    /// <summary>The plug-in's show result: an impression and <see cref="Shown"/>, or <see cref="ShowFailed"/>.</summary>
    internal void OnShowResult(bool success)
    {
        if (success)
        {
            Impress();
            Raise(shown);
        }
        else
        {
            Raise(showFailed);
        }
    }

    /// <summary>
    /// The click chain, then <see cref="Clicked"/> on the main thread of the engine the click came from; a failure is
    /// logged and raises nothing.
    /// </summary>
    internal async Task ClickAsync()
    {
        var engine = GameEngine.Current;
        try
        {
            await WebViewAdReports.Click(Unit, currentlyDisplayedAdInfo);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CP] Exception during click.\n{0}", e));
            return;
        }

        if (engine is null)
        {
            Raise(clicked);
            return;
        }

        ThreadUtility.ExecuteOnMainThread(engine, () => Raise(clicked));
    }

    /// <summary>The destroyed-ad check: false (after the error went to <see cref="Exceptions.Throw"/>) once destroyed.</summary>
    protected bool CanBeUsed()
    {
        if (!isDestroyed)
        {
            return true;
        }

        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }

    /// <summary>Marks the ad destroyed; it leaves its controller's table, so a destroyed ad never stays there for ever.</summary>
    protected void MarkDestroyed()
    {
        isDestroyed = true;
        Forget?.Invoke(this);
    }

    protected void RaiseHidden() => Raise(hidden);

    /// <summary>
    /// Hands the ad to the plug-in class <paramref name="pluginClass"/>: the show call with the id, host page and
    /// content, and a new listener bound to <paramref name="events"/>, registered before or after the show call. A
    /// failing call is logged and raises <see cref="ShowFailed"/>, so nobody waits for a show that never comes.
    /// </summary>
    protected void ShowThroughPlugin(string unitName, string pluginClass, string showMethod, bool listenerFirst, AndroidAdEventReceivedDelegate events)
    {
        var content = Json.SerializeToString(new Dictionary<string, string> { [ContentAssetKey] = localContentAssetUrl });
        Log.Info("[CP] Show " + unitName + " with id " + identifier + ".\nHost asset " + localHostAssetUrl + "\nContents:" + content);
        try
        {
            var listener = new AndroidCallbackHandler(events);
            using var plugin = new AndroidJavaClass(PluginPackage + pluginClass);
            if (listenerFirst)
            {
                plugin.CallStatic("SetAdEventListener", listener);
            }

            plugin.CallStatic(showMethod, identifier, localHostAssetUrl, content);
            if (!listenerFirst)
            {
                plugin.CallStatic("SetAdEventListener", listener);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CP] Could not show {0} with id {1}.\n{2}", unitName, identifier, e));
            Forget?.Invoke(this);
            Raise(showFailed);
        }
    }

    /// <summary>
    /// The full-screen show: the show call, then the listener. Its errors, the destroyed-ad refusal included, end
    /// the step and are logged, so the caller of <c>Show</c> never sees them.
    /// </summary>
    protected void ShowFullScreen(string unitName, string pluginClass, string showMethod, AndroidAdEventReceivedDelegate events)
    {
        try
        {
            if (CanBeUsed())
            {
                ShowThroughPlugin(unitName, pluginClass, showMethod, listenerFirst: false, events);
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CP] The show of {0} with id {1} ended with an error.\n{2}", unitName, identifier, e));
        }
    }

    /// <summary>A call of the plug-in class that shows nothing new (hide, unload).</summary>
    protected static void CallPlugin(string pluginClass, string method)
    {
        using var plugin = new AndroidJavaClass(PluginPackage + pluginClass);
        plugin.CallStatic(method);
    }

    protected static void Raise(Action? handlers) => handlers?.Invoke();

    /// <summary>Runs a step nobody waits for; its failure is logged instead of going unobserved.</summary>
    protected static async Task RunLoggedAsync(Func<Task> step, string failureFormat)
    {
        try
        {
            await step();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, failureFormat, e));
        }
    }
}
