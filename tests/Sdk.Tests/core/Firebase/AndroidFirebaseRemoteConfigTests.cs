using System.Text.Json;
using Maltrove.Firebase;
using Platform.Android;
using Platform.StandIns;

namespace Sdk.Tests.core.Firebase;

public sealed class AndroidFirebaseRemoteConfigTests : SdkTest
{
    private readonly AndroidBridge bridge;
    private readonly string remoteFile;
    private readonly AndroidFirebaseRemoteConfig remote = new();
    private readonly List<string> events = [];
    private readonly HashSet<int> eventThreads = [];

    public AndroidFirebaseRemoteConfigTests()
    {
        host.Step();
        bridge = AndroidBridge.Current;
        // With no delay, one wait and one frame are enough to deliver an answer. The deinitialize
        // test raises this again to keep a report on its way.
        bridge.Profile.Latency = 0;
        remoteFile = Path.Combine(host.Engine.Folders.PersistentDataPath, "remote.json");
        // Rewriting this file between fetches changes what the next fetch returns.
        bridge.Profile.RemoteConfigPath = remoteFile;
        remote.FirebaseRemoteConfigInitializedSuccessful += () => Record("initialized");
        remote.RemoteConfigLoadingSucceeded += map => Record("loaded " + map.Count);
        remote.RemoteConfigLoadingFailed += () => Record("failed");
    }

    [Fact]
    public void Initialize_AsksTheWrapperOnce_AndTheFlagsWaitForItsReport()
    {
        remote.Initialize();
        remote.Initialize();
        // The second call came while the first was still unanswered, and the flag is still down:
        // asking the wrapper isn't yet being initialised.
        Assert.False(remote.IsInitialized);

        Answered();
        remote.Initialize();

        Assert.True(remote.IsInitialized && remote.IsRemoteConfigInitialized);
        // Covers three calls: two before the report and one after it.
        Assert.Single(bridge.CallsTo(RemoteConfigStandIn.ClassName, "initialize"));
        Assert.Equal(AndroidFirebaseRemoteConfig.MinimumFetchInterval, bridge.CallsTo(RemoteConfigStandIn.ClassName, "initialize")[0].Arguments[0]);
        Assert.Equal(["initialized"], events);
    }

    /// <summary>
    /// An empty object is a success with 0 entries, yet it doesn't count as loaded. "[1]" is valid
    /// JSON but not a map, so it fails. A wrapper that stays silent raises no event at all.
    /// </summary>
    [Theory]
    [InlineData("{}", StandInOutcome.Answer, "loaded 0", false)]
    [InlineData("{\"a\":\"1\",\"n\":2,\"o\":{\"x\":true}}", StandInOutcome.Answer, "loaded 3", true)]
    [InlineData("[1]", StandInOutcome.Answer, "failed", false)]
    [InlineData("{\"a\":\"1\"}", StandInOutcome.Fail, "failed", false)]
    [InlineData("{\"a\":\"1\"}", StandInOutcome.Never, "", false)]
    public void AFetch_ReportsTheWholeMapOrAFailure_OnTheMainThread(string file, StandInOutcome outcome, string reported, bool loaded)
    {
        File.WriteAllText(remoteFile, file);
        bridge.Profile.Script(StandInProfile.RemoteConfigFetch, outcome);
        remote.Initialize();
        Answered();

        remote.FetchRemoteConfig();
        Answered();

        // The empty text of the silent row is filtered out, leaving just "initialized" as the
        // expected list.
        Assert.Equal(string.Join(",", new[] { "initialized", reported }.Where(static e => e.Length > 0)), string.Join(",", events));
        Assert.Equal(loaded, remote.IsRemoteConfigLoaded);
        // The set folds equal ids together, so one entry equal to the main thread's id proves that
        // no event came from a worker.
        Assert.Equal([host.Engine.MainThread.ThreadId!.Value], eventThreads);
        if (loaded)
        {
            // Values that aren't strings are kept as their JSON text: 2 becomes "2" and the nested
            // object stays a raw object string.
            Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["n"] = "2", ["o"] = "{\"x\":true}" }, remote.RemoteConfig);
        }
    }

    [Fact]
    public void AnotherFetch_ReplacesTheMapWhole_AtTheMainThreadsNextFrame_AndAFailureKeepsIt()
    {
        remote.Initialize();
        Fetch("a");
        // Held on to so that the end of the test can show that a later fetch swaps in a new map
        // and leaves this one untouched.
        var first = remote.RemoteConfig;

        WriteMap("b");
        remote.FetchRemoteConfig();
        // Waits for the worker without running a frame, which holds the answer at the point
        // between arrival and delivery.
        WaitUntil(() => bridge.WhenCallbacksDoneAsync().IsCompleted);

        // The worker has answered; until the main thread takes the report, readers see the old map whole.
        Assert.All(remote.RemoteConfig.Values, static v => Assert.Equal("a", v));
        host.Step();
        Assert.Equal(200, remote.RemoteConfig.Count);
        Assert.All(remote.RemoteConfig.Values, static v => Assert.Equal("b", v));
        Assert.All(first.Values, static v => Assert.Equal("a", v));

        bridge.Profile.Script(StandInProfile.RemoteConfigFetch, StandInOutcome.Fail);
        remote.FetchRemoteConfig();
        Answered();
        Assert.Equal("b", remote.RemoteConfig["k0"]);
    }

    [Fact]
    public void AfterDeinitialize_ReportsStillOnTheirWayAreIgnored_AndTheMapIsKept()
    {
        remote.Initialize();
        Fetch("a");
        // One second of delay keeps the second fetch unanswered while Deinitialize runs; the step
        // of 1.5 s below then lets its report arrive.
        bridge.Profile.Latency = 1;
        remote.FetchRemoteConfig();

        remote.Deinitialize();
        host.Step(1.5);
        Answered();

        Assert.False(remote.IsInitialized || remote.IsRemoteConfigInitialized);
        // The second fetch would have added another "loaded 200" if its report had been taken.
        Assert.Equal(["initialized", "loaded 200"], events);
        Assert.True(remote.IsRemoteConfigLoaded);
        Assert.Throws<InvalidOperationException>(remote.FetchRemoteConfig);
    }

    [Fact]
    public void TheFactory_MakesTheAndroidImplementationOnce_AndASubscriberThatThrowsStaysAlone()
    {
        var made = FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

        Assert.IsType<AndroidFirebaseRemoteConfig>(made);
        Assert.Same(made, FirebaseRemoteConfigWrapper.FirebaseRemoteConfig);
        Assert.Contains("Created: Maltrove.Firebase.AndroidFirebaseRemoteConfig", host.Log.Entries.Select(static e => e.Message));

        var later = 0;
        // The throwing handler is subscribed first. A plain event invocation would stop there and
        // leave later at 0, so each handler has to be called separately.
        made.FirebaseRemoteConfigInitializedSuccessful += static () => throw new InvalidOperationException("subscriber");
        made.FirebaseRemoteConfigInitializedSuccessful += () => later++;
        made.Initialize();
        Answered();
        Assert.Equal(1, later);
        Assert.Contains(host.Errors, static e => e.Contains("subscriber", StringComparison.Ordinal));
    }

    private void Fetch(string value)
    {
        Answered();
        WriteMap(value);
        remote.FetchRemoteConfig();
        Answered();
    }

    /// <summary>
    /// All 200 keys, k0 to k199, get the same value, so a map mixed from two fetches would show up
    /// as two different values.
    /// </summary>
    private void WriteMap(string value) =>
        File.WriteAllText(remoteFile, JsonSerializer.Serialize(Enumerable.Range(0, 200).ToDictionary(static i => "k" + i, _ => value)));

    // The worker's answer, then the frame whose main-thread stage takes it.
    private void Answered()
    {
        // The wait has to come first: a frame run before the worker has answered would find
        // nothing to deliver.
        WaitUntil(() => bridge.WhenCallbacksDoneAsync().IsCompleted);
        host.Step();
    }

    private void Record(string e)
    {
        events.Add(e);
        eventThreads.Add(Environment.CurrentManagedThreadId);
    }
}
