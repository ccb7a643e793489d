using Engine;
using Maltrove.Config;
using Platform.Android;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Coaster.Sdk;

/// <summary>
/// Serves the game's cross-promotion catalogue from the loopback web services and points "CrossPromo.Ombrik" at it,
/// before the core reads its configuration.
/// </summary>
public static class CrossPromoStandIn
{
    public const string CatalogueResourceName = "CrossPromo/catalogue.json";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, WebServicesHost> Chosen = [];

    public static string CatalogueText { get; } = ReadCatalogueText();

    /// <summary>
    /// Serves <paramref name="engine"/>'s catalogue from <paramref name="host"/> instead of the engine's own host, so
    /// two launches can share one address (the creatives' addresses, and so their cache entries, stay the same).
    /// </summary>
    public static void UseHost(GameEngine engine, WebServicesHost host) => Chosen.AddOrUpdate(engine, host);

    /// <summary>Starts the server on <paramref name="engine"/>'s host (starting the host when there is none).</summary>
    public static CrossPromoServer Start(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var host = Chosen.TryGetValue(engine, out var chosen) ? chosen
            : WebServicesHost.Of(engine) ?? WebServicesHost.StartFor(engine, AndroidBridge.Current.Profile);
        var server = CrossPromoServer.Start(host, CrossPromoCatalogue.Read(CatalogueText));

        // The core takes this cached tree at its first touch, so the address is in place before any service reads it.
        var section = ConfigTools.LoadConfig().GetPropertyTree("CrossPromo.Ombrik");
        section?.AddOrUpdateProperty("serviceUrl", server.ServiceUrl);
        section?.AddOrUpdateProperty("bannerHtmlContainer", server.BannerPageUrl);
        return server;
    }

    private static string ReadCatalogueText()
    {
        using var stream = typeof(CrossPromoStandIn).Assembly.GetManifestResourceStream(CatalogueResourceName)
            ?? throw new InvalidOperationException("The program carries no " + CatalogueResourceName + ".");
        using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false));
        return reader.ReadToEnd();
    }
}
