using Maltrove.Firebase;
using Platform.Vendors;
using Tavrin.HyperCasual;

namespace Tolm.Ads;

/// <summary>Sends the game's named analytics events.</summary>
/// <remarks>Main thread.</remarks>
public static class AnalyticsManager
{
    /// <summary>
    /// Sends <paramref name="name"/> through the analytics service, with <paramref name="data"/> when given; an event
    /// without data also goes to the app-events SDK once that has started.
    /// </summary>
    /// <exception cref="InvalidOperationException">The SDK core has no analytics service (yet).</exception>
    public static void TrackEvent(string name, IReadOnlyDictionary<string, object?>? data = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var analytics = PellumServices.Get<IFirebaseService>()
            ?? throw new InvalidOperationException("AnalyticsManager.TrackEvent: there is no analytics service to send \"" + name + "\".");
        if (data is not null)
        {
            analytics.LogEvent(name, data);
            return;
        }

        analytics.LogEvent(name);
        if (FB.IsInitialized)
        {
            FB.LogAppEvent(name);
        }
    }
}
