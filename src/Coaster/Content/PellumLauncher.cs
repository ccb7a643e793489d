using Engine;
using Platform.Android;
using Platform.WebServices;
using Tavrin.HyperCasual;

namespace Coaster.Content;

/// <summary>
/// Starts the SDK facade when its scene wakes, as the game's SDK manager will, with the loopback web services
/// answering the ad analytics' network probe.
/// </summary>
public sealed class PellumLauncher : Behaviour
{
    protected override void Awake()
    {
        var engine = GameEngine.RequireCurrent();
        var services = WebServicesHost.Of(engine) ?? WebServicesHost.StartFor(engine, AndroidBridge.Current.Profile);
        NetworkProbeRoute.Map(services);
        AnalyticsTracker.ProbeUrl = services.Url(NetworkProbeRoute.Path);
        Pellum.StartPellum();
    }
}
