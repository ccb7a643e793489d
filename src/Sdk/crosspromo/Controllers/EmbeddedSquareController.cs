namespace Maltrove.CrossPromo;

/// <summary>The embedded square's queues; its videos play without a host page.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    /// <summary>A new square from the placement's next entry whose video is on disk, or none; nothing is kept.</summary>
    public override IAd? GetAdForPlacement(string placement) =>
        NextReadyEntry(placement, requireHostContent: false, requireAssetContent: true) is { } entry
            ? new EmbeddedSquare(entry.localContentAssetUrl, isVideo: true, DisplayedAdInfo.From(placement, entry))
            : null;
}
