using Engine;
using Platform.Android;
using Platform.Vendors;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Coaster.Content;

/// <summary>
/// Starts the SDK facade when its scene wakes, as the game's SDK manager will, with the loopback web services
/// answering the ad analytics' network probe and collecting the ad revenue, and the mediation stand-in playing the
/// game's profile.
/// </summary>
public sealed class PellumLauncher : Behaviour
{
    /// <summary>The game's mediation profile, carried in the program.</summary>
    public const string MediationProfile = "Mediation/mediation.json";

    protected override void Awake()
    {
        var engine = GameEngine.RequireCurrent();
        var services = WebServicesHost.Of(engine) ?? WebServicesHost.StartFor(engine, AndroidBridge.Current.Profile);
        NetworkProbeRoute.Map(services);
        AdRevenueRoute.Map(services);
        AnalyticsTracker.ProbeUrl = services.Url(NetworkProbeRoute.Path);
        AdImpressionTracker.EndpointBase = services.Url(AdRevenueRoute.Prefix);
        using (var stream = typeof(PellumLauncher).Assembly.GetManifestResourceStream(MediationProfile)
            ?? throw new InvalidOperationException("The program carries no " + MediationProfile + "."))
        using (var reader = new StreamReader(stream))
        {
            IronSource.StandIn.LoadText(reader.ReadToEnd(), MediationProfile);
        }

        Pellum.StartPellum();
    }
}
