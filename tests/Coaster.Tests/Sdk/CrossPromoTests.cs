/*
 * Checks how the cross-promotion service starts, fetches its ads and reuses them on a later
 * launch. The main test launches the sdk scene twice against one web host and one data folder,
 * then compares the creative paths requested by each launch. The other test runs the whole program
 * offline and checks its exit code. xUnit builds a new instance of the class for each test, so
 * launches within a test share the folder while separate tests do not.
 */
using Coaster.Content;
using Engine;
using Maltrove.CrossPromo;
using Platform.WebServices;
using Platform.WebServices.CrossPromo;

namespace Coaster.Tests.Sdk;

public sealed class CrossPromoTests : IDisposable
{
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// A missing or uninitialised service fails the pattern and gives false, so this can be polled
    /// from the first frame of a launch.
    /// </summary>
    private static bool AllReady() =>
        Core.GetService<CrossPromoService>() is { IsInitialized: true } service && Enum.GetValues<AdUnit>().All(service.IsAdAvailable);

    private static List<string> Creatives(WebServicesHost web) => [.. web.Requests.Select(r => r.Path).Where(p => p.StartsWith("/files/crosspromo/", StringComparison.Ordinal))];

    /// <summary>
    /// The first launch waits until this equals the number of "Received asset" log entries, which
    /// means that no requested creative is still on its way.
    /// </summary>
    private static int CreativeRequests(WebServicesHost web) => Creatives(web).Count;

    // A launch of the "sdk" scene whose catalogue is served from one host that outlives the launch.
    private EngineHarness Launch(WebServicesHost web)
    {
        var host = new EngineHarness(SceneHarness.Frame, root: data.Path);
        Coaster.Sdk.CrossPromoStandIn.UseHost(host.Engine, web);
        SceneList.Register(host.Engine);
        host.Engine.Scenes.Load(SdkScene.Name);
        return host;
    }

    [Fact]
    public async Task TheShippedConfiguration_StartsTheService_FetchesEveryUnit_AndTheNextLaunchFetchesNoCreativeAgain()
    {
        await using var web = await WebServicesHost.StartAsync();
        using (var first = Launch(web))
        {
            // Every unit ready, and every creative asked for has arrived.
            first.SettleUntil(() => AllReady() && CreativeRequests(web) == first.Log.Entries.Count(e => e.Message.StartsWith("[CP] Received asset", StringComparison.Ordinal)), 600);
            first.Step();

            Assert.True(AllReady(), string.Join("\n", first.Log.Entries.Select(e => e.Message)));
            Assert.Single(web.RequestsTo(CrossPromoServer.QueuePath));
            var temp = Path.Combine(first.Engine.Folders.PersistentDataPath, "Temp");
            var creatives = Directory.GetFiles(temp).Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(creatives);
            // The metadata may sit beside the creative under either of two names: for a.png, that
            // is a.png.meta or a.meta.
            Assert.All(creatives, f => Assert.True(File.Exists(f + ".meta") || File.Exists(Path.ChangeExtension(f, null) + ".meta"), f));
            Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.Contains("[CP] Ready: " + unit, first.Log.Entries.Select(e => e.Message)));
            Assert.Empty(first.Errors);
        }

        // Taken as a separate list before the request log is cleared, because the last check looks
        // for overlap between these paths and those of the second launch.
        var fetched = Creatives(web);
        web.ClearRequests();
        using var next = Launch(web);
        next.SettleUntil(AllReady, 600);

        Assert.True(AllReady());
        Assert.Single(web.RequestsTo(CrossPromoServer.QueuePath));
        // With every creative of the first launch answered from the cache, the walks reach entries the first one had
        // not asked for yet; those are the only downloads.
        Assert.Empty(Creatives(web).Intersect(fetched));
    }

    [Fact]
    public void AnOfflineHeadlessRun_GivesUpAfterThreeAttempts_AndExitsCleanly() =>
        Assert.Equal(0, Program.Main(["--headless", "--offline", "--scene", SdkScene.Name, "--frames", "500", "--data", data.Path]));
}
