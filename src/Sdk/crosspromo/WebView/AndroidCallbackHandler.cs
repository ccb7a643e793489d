using Engine;
using Maltrove.Utility;
using Platform.Android;

namespace Maltrove.CrossPromo;

/// <summary>
/// The listener the web-view plug-in reports its ad events to. The plug-in calls it on a thread of its own; the
/// handler hands each event to the main thread of the engine that made it before any controller or ad sees it, so
/// the ads' events reach the facade's mechanisms there.
/// </summary>
public sealed class AndroidCallbackHandler : AndroidJavaProxy
{
    public const string ListenerInterface = "com.tavrin.crosspromotion.WebViewAdEventListener";

    private readonly AndroidAdEventReceivedDelegate callback;
    private readonly GameEngine? engine;

    public AndroidCallbackHandler(AndroidAdEventReceivedDelegate callback)
        : base(ListenerInterface)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
        engine = GameEngine.Current;
    }

    /// <summary>Called by the plug-in, on any thread; the callback runs on the main thread (at once when called there).</summary>
    public void OnAdEventReceived(string adId, string eventId, string? data)
    {
        if (engine is null)
        {
            // Made outside any engine (a tool): there is no main thread to hand over to.
            callback(adId, eventId, data);
            return;
        }

        ThreadUtility.ExecuteOnMainThread(engine, () => callback(adId, eventId, data));
    }
}
