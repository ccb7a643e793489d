/*
 * Turns the text of a successful queue request into waterfall entries and gives them to the ad
 * controllers. ProcessAnswer deserializes the answer and calls HandOver for each unit the config
 * enables, with a lambda that picks that unit's creative addresses. HandOver builds entries
 * through Entry, drops those BadAddress objects to, and sets the rest on the unit's controller. An
 * exception thrown on this path ends in SendQueueRequest's catch, so it is logged and not retried,
 * and units not yet handed over get no list.
 */
using Maltrove.Serialization.Json;

namespace Maltrove.CrossPromo.Ombrik;

/// <summary>How a queue answer becomes the units' lists.</summary>
public sealed partial class OmbrikWaterfallSource
{
    private const string DefaultPlacement = "default";
    private const int LargeBannerWidth = 700;

    private void ProcessAnswer(string text, string? queriedAppId, OmbrikConfigNode config)
    {
        var response = Json.DeserializeFromString<QueueResponse>(text);
        if (response is null)
        {
            Log.Warning("[ombrik] Queue response was successful, but the response body is null!");
            return;
        }

        // A mismatch is only logged; the lists are still handed over.
        if (response.appId != queriedAppId)
        {
            Log.WarningFormat("[ombrik] Queue response has a different app id than queried!. Queried: `{0}` Got: `{1}`", queriedAppId, response.appId);
        }

        var units = response.queueAdUnits ?? throw new InvalidOperationException("The queue answer holds no ad units.");
        if (config.queryForBanners)
        {
            // The comparison is strict: a width of 700 takes the standard image, 701 the iPad one.
            var large = BannerController.GetSupportedBannerSize().X > LargeBannerWidth;
            HandOver(AdUnit.Banner, "banners", units.banners, e =>
            {
                var image = large ? e.assets?.ipadBannerUrl : e.assets?.standardBannerUrl;
                return Entry(e, config.bannerHtmlContainer, image);
            });
        }

        if (config.queryForEmbeddedSquare)
        {
            // This unit has no host page, and the empty string passes the address check as no
            // address.
            HandOver(AdUnit.EmbeddedSquare, "embedded squares", units.embeddedSquares, e => Entry(e, "", e.assets?.videoUrl));
        }

        if (config.queryForInterstitials)
        {
            HandOver(AdUnit.Interstitial, "interstitials", units.interstitials, e => Entry(e, e.assets?.htmlUrl, e.assets?.videoUrl));
        }

        if (config.queryForRewarded)
        {
            HandOver(AdUnit.Rewarded, "rewarded", units.rewarded, e => Entry(e, e.assets?.htmlUrl, e.assets?.videoUrl));
        }
    }

    private void HandOver<T>(AdUnit unit, string unitName, List<T>? elements, Func<T, WaterfallEntry> toEntry)
        where T : class
    {
        // Returning here means SetWaterfallsData is not called, so the controller isn't told about
        // an empty answer.
        if (elements is null || elements.Count == 0)
        {
            Log.WarningFormat("[ombrik] Response for {0} was successful, but the queue is empty!", unitName);
            return;
        }

        // The local copy matters because Deinitialize may set the property to null while this runs
        // on a pool thread.
        var getController = GetAdController;
        if (getController is null || getController(unit) is not { } controller)
        {
            Log.Error("[ombrik] Could not communicate with Ad Controller to set waterfalls data");
            return;
        }

        var entries = new List<WaterfallEntry>(elements.Count);
        foreach (var element in elements)
        {
            // A JSON list may hold null elements; they are skipped before toEntry would
            // dereference them.
            if (element is null)
            {
                continue;
            }

            var entry = toEntry(element);
            if (BadAddress(entry) is { } bad)
            {
                Log.WarningFormat("[ombrik] Dropped the {0} entry of '{1}': the address '{2}' is neither https nor http to this machine.", unitName, entry.internalId, bad);
                continue;
            }

            entries.Add(entry);
        }

        // The list may be shorter than the answer, or even empty: three elements, one null and one
        // with a refused address, give a list of one.
        controller.SetWaterfallsData(entries);
    }

    private static WaterfallEntry Entry<TAssets>(QueueResponseElement<TAssets> element, string? host, string? content)
        where TAssets : class => new()
        {
            // Nulls become empty strings throughout, because BadAddress reads the length of each
            // address without a null check.
            internalId = element.appId ?? "",
            targetPlacement = DefaultPlacement,
            hostAssetUrl = host ?? "",
            contentAssetsUrl = new() { ["video"] = content ?? "" },
            impressionUrl = element.impressionUrl ?? "",
            clickUrl = element.clickUrl ?? "",
            displayName = element.appName ?? "",
            creationId = content ?? "",
            mediaType = element.mediaType ?? "",
            appStoreProductPageId = element.appStoreProductPageId ?? "",
            alternativeClickUrl = element.alternativeClickUrl ?? "",
        };

    // Every address the device will fetch or open must be https, or http to this machine; an empty one is no address.
    private static string? BadAddress(WaterfallEntry entry)
    {
        // Entry always sets the "video" key, so the lookup can't fail. A new address field of the
        // entry must be added here to be checked.
        string[] addresses = [entry.hostAssetUrl, entry.contentAssetsUrl["video"], entry.impressionUrl, entry.clickUrl, entry.alternativeClickUrl];
        return addresses.FirstOrDefault(a => a.Length > 0 && !(Uri.TryCreate(a, UriKind.Absolute, out var uri) && IsAllowedAddress(uri)));
    }
}
