/*
 * Turns list elements into queue entries when a unit receives its list, and queue entries into
 * filter arguments whenever a queue checks if one may be shown.
 */
namespace Maltrove.CrossPromo;

/// <summary>How a list element becomes a queue entry, and what a filter is told of an entry.</summary>
internal static class AdDataRecords
{
    /// <summary>
    /// Null fields become empty strings. Only the "video" content address is kept, so an entry with
    /// other keys alone gets an empty one and fails a pick that requires content.
    /// </summary>
    public static AdData ToAdData(this WaterfallEntry entry) => new()
    {
        internalIdentifier = entry.internalId ?? "",
        name = entry.displayName ?? "",
        remoteHostAssetUrl = entry.hostAssetUrl ?? "",
        remoteContentAssetUrl = entry.contentAssetsUrl is { } assets && assets.TryGetValue("video", out var video) ? video ?? "" : "",
        impressionUrl = entry.impressionUrl ?? "",
        clickUrl = entry.clickUrl ?? "",
        creationId = entry.creationId ?? "",
        mediaType = entry.mediaType ?? "",
        appStoreProductPageId = entry.appStoreProductPageId ?? "",
        alternativeClickUrl = entry.alternativeClickUrl ?? "",
    };

    /// <summary>
    /// Both ids carry the same internal identifier.
    /// </summary>
    public static AdFilterArgs FilterArgs(this AdData data) => new()
    {
        bundleId = data.internalIdentifier,
        numericId = data.internalIdentifier,
        name = data.name,
    };
}
