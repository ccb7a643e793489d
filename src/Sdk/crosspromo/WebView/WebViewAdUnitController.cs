using System.Collections.Concurrent;
using System.Globalization;

namespace Maltrove.CrossPromo;

/// <summary>
/// A unit controller whose ads the web-view plug-in shows: it makes a new ad with a new id from the next entry whose
/// host page and content are both on the device, and keeps the live ads by id for the plug-in's events.
/// </summary>
/// <remarks>
/// The table is reached from the facade's calls (creation) and from the plug-in's events, so it is a concurrent one.
/// An ad leaves it on the plug-in's closing event, when it is destroyed, or when its show fails.
/// </remarks>
public abstract class WebViewAdUnitController<TAd> : AdUnitControllerBase
    where TAd : WebViewAd
{
    private readonly ConcurrentDictionary<string, TAd> ads = new(StringComparer.Ordinal);

    /// <summary>The ids of the live ads.</summary>
    public ICollection<string> LiveAdIds => ads.Keys;

    public override IAd? GetAdForPlacement(string placement)
    {
        var entry = NextReadyEntry(placement, requireHostContent: true, requireAssetContent: true);
        if (entry is null)
        {
            return null;
        }

        var id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        var ad = MakeAd(id, entry.localHostAssetUrl, entry.localContentAssetUrl, DisplayedAdInfo.From(placement, entry));
        ad.Forget = Forget;
        ads[id] = ad;
        return ad;
    }

    protected abstract TAd MakeAd(string id, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info);

    protected TAd? Find(string? adId) => adId is not null && ads.TryGetValue(adId, out var ad) ? ad : null;

    /// <summary>Runs <paramref name="action"/> on the live ad of that id, or logs <paramref name="missingWarning"/>.</summary>
    protected void WithAd(string? adId, Action<TAd> action, string missingWarning)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Find(adId) is { } ad)
        {
            action(ad);
            return;
        }

        Log.Warning(missingWarning);
    }

    protected void Forget(WebViewAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ads.TryRemove(new KeyValuePair<string, TAd>(ad.identifier, (TAd)ad));
    }

    /// <summary>The plug-in's flag texts: "true" or "false" in any letter case, white space around ignored; anything else is false.</summary>
    protected static bool ReadFlag(string? data) => bool.TryParse(data, out var flag) && flag;

    protected static void LogUnrecognized(string? eventId, string unitText, string? adId, string? data) =>
        Log.Error("[CP] Unrecognized ad event " + eventId + unitText + adId + " and data: " + data);
}
