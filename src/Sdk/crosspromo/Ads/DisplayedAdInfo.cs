namespace Maltrove.CrossPromo;

/// <summary>What describes a shown ad; each ad keeps its own copy and every impression or click request gets one.</summary>
public struct DisplayedAdInfo
{
    public string placementIdentifier;
    public string creationId;
    public string promotedAppId;
    public string promotedAppName;
    public string clickTrackingUrl;
    public string impressionTrackingUrl;
    public string promotedMediaType;
    public string appStoreProductPageId;
    public string alternativeClickUrl;

    /// <summary>The description of an ad made from <paramref name="data"/> for <paramref name="placement"/>.</summary>
    public static DisplayedAdInfo From(string placement, AdData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new DisplayedAdInfo
        {
            placementIdentifier = placement,
            creationId = data.creationId,
            promotedAppId = data.internalIdentifier,
            promotedAppName = data.name,
            clickTrackingUrl = data.clickUrl,
            impressionTrackingUrl = data.impressionUrl,
            promotedMediaType = data.mediaType,
            appStoreProductPageId = data.appStoreProductPageId,
            alternativeClickUrl = data.alternativeClickUrl,
        };
    }
}
