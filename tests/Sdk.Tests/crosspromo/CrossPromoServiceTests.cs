/*
 * Checks the life of CrossPromoService: starting from configuration, handing controllers to the
 * waterfalls source, answering availability questions, and stopping and starting again. Start
 * writes the configuration, resets the recorders and initializes a service that uses fake
 * downloads. Tests then act as the source: through RecordingSource.Last they reach a unit's
 * controller and give it a list of entries. An ad becomes available once the fake completes the
 * creatives that list asked for.
 */
using Engine;
using Maltrove;
using Maltrove.CrossPromo;

namespace Sdk.Tests.crosspromo;

public sealed class CrossPromoServiceTests : CoreTest
{
    /// <summary>
    /// A type name with its assembly, as the configuration gives it; the service creates the source
    /// from this text.
    /// </summary>
    private const string SourceName = "Sdk.Tests.crosspromo.RecordingSource, Sdk.Tests";

    private readonly FakeCreativeDownloads downloads = new();

    /// <summary>
    /// The extra text goes straight into the JSON object, so it must begin with a comma.
    /// </summary>
    private CrossPromoService Start(string waterfallsSource = SourceName, string extra = "")
    {
        Pack("{" + QuietSections + ",\"CrossPromo\":{\"waterfallsSource\":\"" + waterfallsSource + "\"" + extra + "}}");
        // Last and the journal are static and outlive a test, so they are cleared before the
        // service starts. Otherwise an earlier test's source could pass for this one's.
        RecordingSource.Last = null;
        JournalTarget.Journal.Clear();
        // The fake has to be in place before Initialize, which already sets the download limit on
        // it.
        var service = new CrossPromoService(new PassFilter()) { Downloads = downloads };
        service.Initialize();
        return service;
    }

    /// <summary>
    /// An empty name has its own error, while an unknown type and a type that is not a source share
    /// one. The zero construction count shows that an unsuitable type is rejected without being
    /// created.
    /// </summary>
    [Theory]
    [InlineData("", CrossPromoService.NoSourceError)]
    [InlineData("Sdk.Tests.crosspromo.NotASource, Sdk.Tests", CrossPromoService.NotASourceError)]
    [InlineData("No.Such.Source, Sdk.Tests", CrossPromoService.NotASourceError)]
    public void Start_WithoutAUsableSource_LogsAndStaysDown(string waterfallsSource, string error)
    {
        NotASource.Constructions = 0;
        var service = Start(waterfallsSource);

        Assert.Contains(error, host.Log.Messages(LogLevel.Error));
        Assert.False(service.IsInitialized);
        Assert.Null(service.WaterfallsSource);
        Assert.Equal(0, NotASource.Constructions);
        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.Null(service.GetAd(unit)));
        Assert.Empty(JournalTarget.Journal);

        // Stopping a service that never came up must not reach the download manager.
        service.Deinitialize();
        Assert.Equal(0, downloads.Stops);
    }

    [Fact]
    public void Start_RunsTargetsByPriority_AndHandsTheSourceTheControllers()
    {
        var service = Start(extra: ",\"maximumConcurrentDownloads\":5");

        Assert.True(service.IsInitialized);
        Assert.Equal(5, downloads.MaximumActiveDownloads);
        // Targets run from the highest priority to the lowest. The lists are narrowed to the
        // journal targets, so others in them don't affect the check.
        Assert.Equal([0, -10], service.ImpressionTargets.OfType<JournalTarget>().Select(t => t.Priority));
        Assert.Equal([80, -1000], service.ClickTargets.OfType<JournalTarget>().Select(t => t.Priority));
        var source = RecordingSource.Last!;
        Assert.Same(source, service.WaterfallsSource);
        Assert.All(Enum.GetValues<AdUnit>(), unit => Assert.Same(service.GetAdUnitController(unit), source.GetAdController!(unit)));
        Assert.IsType<BannerController>(service.GetAdUnitController(AdUnit.Banner));
        Assert.IsType<EmbeddedSquareController>(service.GetAdUnitController(AdUnit.EmbeddedSquare));
    }

    /// <summary>
    /// 4 and -1 lie just outside the range at either end. The error must name the argument rather
    /// than come from a failed lookup.
    /// </summary>
    [Fact]
    public void UnitOutsideTheFour_IsAnArgumentError()
    {
        var service = Start();

        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitController((AdUnit)4)).ParamName);
        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAd((AdUnit)4)).ParamName);
        Assert.Equal("adUnit", Assert.Throws<ArgumentOutOfRangeException>(() => service.IsAdAvailable((AdUnit)(-1), "default")).ParamName);
    }

    [Fact]
    public void ArrivingList_IsPrewarmedPerUnit_AndReadyOnceItsCreativesArrive()
    {
        var service = Start(extra: ",\"rewardedConfiguration\":{\"adsDownloadedInAdvance\":3}");
        var source = RecordingSource.Last!;
        List<WaterfallEntry> List(string unit, bool host = true) => [.. Enumerable.Range(0, 4).Select(i => FakeQueueOwner.Entry(unit + i, host: host))];

        source.GetAdController!(AdUnit.EmbeddedSquare).SetWaterfallsData(List("square", host: false));
        source.GetAdController(AdUnit.Banner).SetWaterfallsData(List("banner"));
        source.GetAdController(AdUnit.Rewarded).SetWaterfallsData(List("rewarded"));

        // How far ahead each unit loads differs: two squares, one banner, and three rewarded as
        // configured. Squares have no host page, so the files come to 2 + 2 + 6 = 10, in the order
        // the lists arrived.
        Assert.Equal(
            ["square0.mp4", "square1.mp4", "banner0.mp4", "banner0.html", "rewarded0.mp4", "rewarded0.html", "rewarded1.mp4", "rewarded1.html", "rewarded2.mp4", "rewarded2.html"],
            downloads.Asked.Select(a => a.Url.Replace("https://cdn.test/", "", StringComparison.Ordinal)));
        Assert.False(service.IsAdAvailable(AdUnit.Rewarded));
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial));

        downloads.CompleteAll();

        Assert.True(service.IsAdAvailable(AdUnit.Rewarded));
        Assert.True(service.IsAdAvailable(AdUnit.EmbeddedSquare));
        // An empty or unknown placement answers false and doesn't throw.
        Assert.False(service.IsAdAvailable(AdUnit.Rewarded, ""));
        Assert.False(service.IsAdAvailable(AdUnit.Rewarded, "other"));
        Assert.Contains("[CP] Received waterfalls for Rewarded. Entries: 4", host.Log.Messages(LogLevel.Info));
        Assert.Contains("[CP] Finished setting waterfalls data for Rewarded", host.Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The new list drops the "default" placement altogether. Entry a is ready under "other"
    /// without a second completion, because its files had already arrived.
    /// </summary>
    [Fact]
    public void SecondList_ReplacesTheQueues_AndReusesArrivedCreatives()
    {
        var service = Start();
        var controller = RecordingSource.Last!.GetAdController!(AdUnit.Interstitial);
        controller.SetWaterfallsData([FakeQueueOwner.Entry("a")]);
        downloads.CompleteAll();
        Assert.True(controller.IsAdAvailableForPlacement("default"));

        controller.SetWaterfallsData([FakeQueueOwner.Entry("a", "other")]);

        Assert.False(controller.IsAdAvailableForPlacement("default"));
        Assert.True(controller.IsAdAvailableForPlacement("other"));
    }

    /// <summary>
    /// A stopped service must still answer: availability is false and GetAd gives null, with or
    /// without a named placement.
    /// </summary>
    [Fact]
    public void Stop_EndsTargetsControllersAndDownloads_AndARestartBuildsThemAgain()
    {
        var service = Start();
        var source = RecordingSource.Last!;
        source.GetAdController!(AdUnit.Banner).SetWaterfallsData([FakeQueueOwner.Entry("a")]);
        downloads.CompleteAll();
        Assert.True(service.IsAdAvailable(AdUnit.Banner));

        service.Deinitialize();

        Assert.Equal(1, source.Deinitializations);
        Assert.False(service.IsInitialized);
        Assert.Empty(service.ImpressionTargets);
        Assert.Empty(service.ClickTargets);
        Assert.Equal(1, downloads.Stops);
        Assert.Contains("HighClickTarget.Deinitialize", JournalTarget.Journal);
        Assert.False(service.IsAdAvailable(AdUnit.Banner));
        Assert.False(service.IsAdAvailable(AdUnit.Banner, "default"));
        Assert.Null(service.GetAd(AdUnit.Banner, "default"));

        // The same service object starts again with a newly made source. Two journal targets, not
        // four, show that the old ones were not kept.
        service.Initialize();

        Assert.True(service.IsInitialized);
        Assert.NotSame(source, RecordingSource.Last);
        Assert.Equal(2, service.ImpressionTargets.OfType<JournalTarget>().Count());
    }

    /// <summary>
    /// An empty placement is treated like a missing one, with an ArgumentNullException. It is
    /// delivered to the WouldThrow subscribers, and the call itself returns normally.
    /// </summary>
    [Fact]
    public void AdvanceQueue_WithoutAPlacement_ReportsTheError()
    {
        var service = Start();
        var controller = service.GetAdUnitController(AdUnit.Banner);
        controller.SetWaterfallsData([FakeQueueOwner.Entry("a")]);
        var reported = new List<Exception>();
        Exceptions.WouldThrow += reported.Add;

        controller.AdvanceQueue("");

        Assert.Equal("placement", Assert.IsType<ArgumentNullException>(Assert.Single(reported)).ParamName);
    }
}
