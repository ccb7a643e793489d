/*
 * Tests how the SDK, remote-configuration and analytics managers behave when their services arrive
 * early, late or not at all. The managers are reached through static members and find their
 * services through PellumServices, so each test creates a FacadeHost before touching them. Ready
 * is the short route to a remote configuration that is started, loaded and attached, in that
 * order. The hosts of one test share a data folder, which lets a second host stand for the next
 * launch of the same installation.
 */
using Engine;
using Game.Tests.Ads.Facade;
using Maltrove.Firebase;
using Platform.Vendors;
using Tavrin.HyperCasual;
using Tolm.Ads;

namespace Game.Tests.Ads;

/// <summary>The SDK manager's first frame and the remote-configuration and analytics managers, on fake SDK services.</summary>
public sealed class SdkManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// stored preferences carry over between hosts within a test but not between tests.
    /// </summary>
    private readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheRemoteConfiguration_IsReadyFromTheServiceStart_AndEachStartEventCountsAsAFetch_UntilRemoved()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(), root: data.Path);
        var fetched = 0;
        RemoteConfigManager.onRemoteConfigFetched += () => fetched++;
        RemoteConfigManager.Init();
        Assert.False(RemoteConfigManager.IsRemoteConfigReady());

        f.Remote.Started();
        Assert.True(RemoteConfigManager.IsRemoteConfigReady());
        // The first element tells whether the key was found. A missing key gives false with the
        // caller's default, even when the service is ready.
        Assert.Equal((false, 3), RemoteConfigManager.GetParameter("n", 3));
        f.Remote.Load(("n", "7"));
        Assert.Equal((true, 7), RemoteConfigManager.GetParameter("n", 3));

        f.Remote.Started();
        RemoteConfigManager.RemoveFetchedCallback();
        f.Remote.Started();
        // Three starts, but the last comes after the callback was removed. Loading values in
        // between does not count as a fetch either.
        Assert.Equal(2, fetched);
    }

    [Fact]
    public void WithoutAServiceYet_TheRemoteConfigurationWaitsForTheCore_AndAStartedServiceIsReadyAtOnce()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(), remoteService: false, root: data.Path);
        RemoteConfigManager.Init();
        // The service starts before it is registered, so the manager cannot have heard the start
        // event. It has to find the service already started when the core comes up.
        f.Remote.Started();
        PellumServices.Use<IFirebaseRemoteConfigService>(f.Remote);
        Assert.False(RemoteConfigManager.IsRemoteConfigReady());

        f.StartCore();
        Assert.True(RemoteConfigManager.IsRemoteConfigReady());
    }

    /// <summary>Every typed read of a present key is found; a text that does not parse keeps the default.</summary>
    [Theory]
    [InlineData("TRUE", false, true)]
    [InlineData(" True ", false, true)]
    [InlineData("false", true, false)]
    [InlineData("1", false, false)]
    [InlineData("0", true, true)]
    public void ABoolRead_TakesTrueOrFalseInAnyCase(string text, bool defaultValue, bool read)
    {
        using var f = Ready(("b", text));
        // Found is true even for 1 and 0, which do not parse; the value read is then the default,
        // so 0 with a default of true gives true.
        Assert.Equal((true, read), RemoteConfigManager.GetParameter("b", defaultValue));
    }

    /// <summary>
    /// The text 2.5 reads as a real number but not as a whole one, which keeps its default 4. The
    /// text 2,5 fails both, since the comma is no decimal point here. An empty text counts as
    /// found, yet even the text read returns the default.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, 4, "2.5")]
    [InlineData("7", 7f, 7, "7")]
    [InlineData("2,5", 9f, 4, "2,5")]
    [InlineData("", 9f, 4, "d")]
    public void NumberAndTextReads_ParseInTheInvariantCulture_OrKeepTheDefault(string text, float real, int whole, string read)
    {
        using var f = Ready(("x", text));
        Assert.Equal((true, real), RemoteConfigManager.GetParameter("x", 9f));
        Assert.Equal((true, whole), RemoteConfigManager.GetParameter("x", 4));
        Assert.Equal((true, read), RemoteConfigManager.GetParameter("x", "d"));
        Assert.Equal((false, "d"), RemoteConfigManager.GetParameter("absent", "d"));
    }

    /// <summary>The app's version is 1.0.0; review mode is on for the remote version and every later app version.</summary>
    [Theory]
    [InlineData("1.0.0", true)]
    [InlineData("1.0", true)]
    [InlineData("0.9", true)]
    [InlineData("1.0.0.1", false)]
    [InlineData("1.1", false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("x.y", false)]
    public void ReviewMode_IsOnFromTheRemoteVersion(string remote, bool on)
    {
        using var f = Ready(("REVIEW_MODE", remote));
        new GameObject("SDK").AddComponent<SDKManager>();
        f.Engine.Step();

        Assert.Equal(on, SDKManager.reviewMode);
        Assert.Contains(f.Engine.Log.Entries, e => e.Message == "Review mode: " + remote);
        Assert.Empty(f.Engine.Errors);
    }

    [Fact]
    public void AMissingReviewModeKey_IsReadAgainEverySecond_UntilItExists()
    {
        // The configuration is ready but holds no keys, so the manager has to keep asking.
        using var f = Ready();
        new GameObject("SDK").AddComponent<SDKManager>();
        f.StepSeconds(3);
        Assert.False(SDKManager.reviewMode);

        f.Remote.Load(("REVIEW_MODE", "1.0"));
        // Longer than the one second between reads, so at least one read falls after the load.
        f.StepSeconds(1.5);
        Assert.True(SDKManager.reviewMode);
        // This value would switch the mode off if it were read. The mode staying on, with a single
        // log entry, shows that reading stops at the first value found.
        f.Remote.Load(("REVIEW_MODE", "2.0"));
        f.StepSeconds(3);
        Assert.True(SDKManager.reviewMode);
        Assert.Single(f.Engine.Log.Entries, e => e.Message.StartsWith("Review mode: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first launch sends "First_Load" once, the next none; both count. Without an analytics service at the
    /// first frame the event waits for the core, and the launch counts at once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstLaunch_SendsFirstLoadOnce_AndEveryLaunchCounts(bool serviceAtFirstFrame)
    {
        // The first host has to be disposed before the next one opens the same folder, hence the
        // block.
        using (var f = new FacadeHost(FacadeHost.PropertyList(), root: data.Path))
        {
            if (!serviceAtFirstFrame)
            {
                PellumServices.Use<IFirebaseService>(null);
            }

            new GameObject("SDK").AddComponent<SDKManager>();
            f.Engine.Step();
            Assert.Equal(1, SDKManager.timesPlayed);
            Assert.Equal(serviceAtFirstFrame ? ["First_Load"] : [], f.Analytics.Events.Where(e => e == "First_Load"));
            Assert.Equal(["Init " + FacadeHost.Required[0].Value], FB.Calls.Take(1));

            // Where the service was missing, the core's start now releases the waiting event.
            // Where it was present, the same steps must not send a second one.
            PellumServices.Use<IFirebaseService>(f.Analytics);
            f.StartCore();
            Assert.Equal(["First_Load"], f.Analytics.Events.Where(e => e == "First_Load"));
            // Writes the launch count and the first-load state to the folder, where the next host
            // reads them.
            Prefs.Save();
        }

        using var next = new FacadeHost(FacadeHost.PropertyList(), root: data.Path);
        new GameObject("SDK").AddComponent<SDKManager>();
        next.Engine.Step();
        next.StartCore();
        Assert.Equal(2, SDKManager.timesPlayed);
        Assert.DoesNotContain("First_Load", next.Analytics.Events);
    }

    [Fact]
    public void AnEvent_GoesToAnalytics_WithItsData_AndWithoutDataAlsoToTheAppEventsOnceStarted()
    {
        using var f = new FacadeHost(FacadeHost.PropertyList(), root: data.Path);
        // Sent before the app events SDK is initialized, so analytics gets it and the app events
        // do not, not even after the start.
        AnalyticsManager.TrackEvent("early");
        FB.Init("app");
        // Waits out the simulated start latency, with half a second to spare.
        f.StepSeconds(FacadeHost.Latency + 0.5);
        AnalyticsManager.TrackEvent("plain");
        AnalyticsManager.TrackEvent("rich", new Dictionary<string, object?> { ["level"] = 2 });

        Assert.Equal(["early", "plain", "rich level=2"], f.Analytics.Events);
        Assert.Equal(["LogAppEvent plain"], FB.Calls.Where(c => c.StartsWith("LogAppEvent", StringComparison.Ordinal)));

        PellumServices.Use<IFirebaseService>(null);
        // Without an analytics service the event is not dropped silently: the call throws, and the
        // message names the event.
        var error = Assert.Throws<InvalidOperationException>(() => AnalyticsManager.TrackEvent("lost"));
        Assert.Contains("\"lost\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The service is started and filled before Init, so the manager is ready at once and no core
    /// start is needed. The caller disposes the host.
    /// </summary>
    private FacadeHost Ready(params (string Key, string Value)[] remote)
    {
        var f = new FacadeHost(FacadeHost.PropertyList(), root: data.Path);
        f.Remote.Started();
        f.Remote.Load(remote);
        RemoteConfigManager.Init();
        return f;
    }
}
