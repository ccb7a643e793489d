/*
 * Turns the game's SDK calls into entries of the call record and, where they have an effect, into
 * calls on the engine's Sdk state. Each command is recorded before it is forwarded, so it shows in
 * the record even when Sdk then ignores or refuses it. Queries are answered from the current state
 * and leave no entry. The agent holds no state of its own.
 */
using System.Diagnostics.CodeAnalysis;

namespace Platform.Vendors;

/// <summary>The mediation SDK's agent: the calls the game makes of it, each recorded in <see cref="IronSource.StandIn"/>.</summary>
[SuppressMessage("Performance", "CA1822", Justification = "The SDK's agent is an instance.")]
public sealed class IronSourceAgent
{
    /// <summary>
    /// Looked up at each use, so entries go to the record of the current engine.
    /// </summary>
    private static List<string> Calls => IronSource.StandIn.Calls;

    public void init(string appKey)
    {
        Calls.Add("init " + appKey);
        IronSource.State.Init();
    }

    public void setUserId(string userId) => Calls.Add("setUserId " + userId);

    public void shouldTrackNetworkState(bool track) => Calls.Add("shouldTrackNetworkState " + track);

    public void setConsent(bool consent) => Calls.Add("setConsent " + consent);

    public void setMetaData(string key, string value) => Calls.Add("setMetaData " + key + "=" + value);

    /// <summary>
    /// Records, for example, "setSegment isPaying=1 level=5,vip=yes" and then answers with the
    /// segment's name from the queue.
    /// </summary>
    public void setSegment(IronSourceSegment segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        Calls.Add("setSegment isPaying=" + segment.isPaying + " " + string.Join(",", segment.customs.Select(static c => c.Key + "=" + c.Value)));
        // Copied now, so a change to the segment before the queued step runs does not alter the
        // name reported.
        var name = segment.segmentName;
        IronSource.Sdk.Later(0, () => IronSourceEvents.Current.segment?.Invoke(name));
    }

    public void loadInterstitial()
    {
        Calls.Add("loadInterstitial");
        IronSource.State.LoadInterstitial();
    }

    public bool isInterstitialReady() => IronSource.State.interstitialReady;

    /// <summary>
    /// Capping is only reported here; the show methods do not check it, so the caller has to ask
    /// first.
    /// </summary>
    public bool isInterstitialPlacementCapped(string placementName) => IronSource.StandIn.CappedPlacements.Contains(placementName);

    public void showInterstitial(string placementName)
    {
        Calls.Add("showInterstitial " + placementName);
        IronSource.State.ShowInterstitial(placementName);
    }

    public bool isRewardedVideoAvailable() => IronSource.State.videoAvailable;

    public bool isRewardedVideoPlacementCapped(string placementName) => IronSource.StandIn.CappedPlacements.Contains(placementName);

    public void showRewardedVideo(string placementName)
    {
        Calls.Add("showRewardedVideo " + placementName);
        IronSource.State.ShowVideo(placementName);
    }

    /// <summary>
    /// Size and position reach only the record; the strip looks the same for each load.
    /// </summary>
    public void loadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        Calls.Add("loadBanner " + size + " " + position);
        IronSource.State.LoadBanner();
    }

    public void displayBanner()
    {
        Calls.Add("displayBanner");
        IronSource.State.SetBanner(true);
    }

    public void hideBanner()
    {
        Calls.Add("hideBanner");
        IronSource.State.SetBanner(false);
    }

    public void destroyBanner()
    {
        Calls.Add("destroyBanner");
        IronSource.State.DestroyBanner();
    }

    /// <summary>
    /// Only recorded: running delays and open ads are not touched.
    /// </summary>
    public void onApplicationPause(bool paused) => Calls.Add("onApplicationPause " + paused);
}
