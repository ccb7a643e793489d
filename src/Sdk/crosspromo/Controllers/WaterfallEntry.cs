namespace Maltrove.CrossPromo;

/// <summary>One element of a unit's ad list, as the waterfall source hands it to the unit's controller.</summary>
public struct WaterfallEntry
{
    public string internalId;
    public string targetPlacement;
    public string hostAssetUrl;
    public Dictionary<string, string> contentAssetsUrl;
    public string impressionUrl;
    public string clickUrl;
    public string displayName;
    public string creationId;
    public string mediaType;
    public string appStoreProductPageId;
    public string alternativeClickUrl;
}
