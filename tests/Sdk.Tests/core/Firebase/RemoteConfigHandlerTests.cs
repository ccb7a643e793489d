using Maltrove.Config;
using Maltrove.Firebase;
using Platform.Android;
using Platform.StandIns;

namespace Sdk.Tests.core.Firebase;

public sealed class RemoteConfigHandlerTests : CoreTest
{
    private const string Patched = "Core Config patched with remote diff from Firebase Remote Config.";
    /// <summary>
    /// Compared as the beginning of a line; the first match marks the moment when services begin to
    /// start.
    /// </summary>
    private const string FirstService = "Will initialize service";
    private readonly AndroidBridge bridge;
    private readonly string remoteFile;
    private readonly List<bool> results = [];

    public RemoteConfigHandlerTests()
    {
        host.Step();
        bridge = AndroidBridge.Current;
        remoteFile = Path.Combine(DataFolder, "remote.json");
        bridge.Profile.RemoteConfigPath = remoteFile;
        // Short enough for the answer to beat the two-second limit, yet not immediate, so the test
        // that doesn't wait can still see the unpatched value.
        bridge.Profile.Latency = 0.25;
    }

    /// <summary>
    /// The packed value of remoteTest/x is "0" and the diffs carry other digits, so Value tells at
    /// once whether a diff was applied, and which one.
    /// </summary>
    private static string Config(bool wait, string key = "CORE_CONFIG_DIFF", float limit = 2) =>
        "{\"servicesFacade\":{\"initializeCoreAutomatically\":false,\"waitForRemoteConfig\":" + (wait ? "true" : "false")
        + ",\"remoteConfigHandlerTypeName\":\"Maltrove.Firebase.FirebaseRemoteConfigHandler, Sdk\"},\"inputConfig\":{\"createEventSystem\":false},"
        + "\"core_firebaseRemoteConfig\":{\"coreDiffKey\":\"" + key + "\",\"waitTimeLimit\":" + limit + "},\"remoteTest\":{\"x\":\"0\"}}";

    /// <summary>
    /// Looked up again on each use, so it reflects a patch applied since the last read.
    /// </summary>
    private static string Value => Core.Config.GetProperty("remoteTest/x")!.Value;

    private int Fetches => bridge.CallsTo(RemoteConfigStandIn.ClassName, "fetch").Count;

    private List<string> Lines => host.Log.Entries.Select(static e => e.Message).ToList();

    /// <summary>
    /// Just the "patch" row changes the value, but every row expects start-up to succeed: a bad
    /// remote answer delays the services and doesn't fail them. With an empty key there is nothing
    /// to look up, so no fetch is made.
    /// </summary>
    [Theory]
    [InlineData("patch", Patched, "9", 1)]
    [InlineData("failed", "Downloading Firebase Remote Config failed.", "0", 1)]
    [InlineData("offline", "Downloading Firebase Remote Config failed.", "0", 1)]
    [InlineData("missing key", "Cannot apply remote diff from Firebase Remote Config. No Core Config diff with key: CORE_CONFIG_DIFF", "0", 1)]
    [InlineData("malformed", "Cannot apply remote diff from Firebase Remote Config:", "0", 1)]
    [InlineData("empty key", FirebaseRemoteConfigHandler.EmptyKeyText, "0", 0)]
    public void Waiting_TheServicesStartAfterTheRemoteAnswer_WhateverItIs(string fixture, string logged, string value, int fetches)
    {
        // The failed, offline and empty-key rows get a good diff too, so a value of "0" there
        // can't come from missing data. In "malformed" the file itself parses, but the diff is a
        // string of cut-off JSON, so the failure comes when it is applied.
        File.WriteAllText(remoteFile, fixture switch
        {
            "missing key" => "{\"other\":\"1\"}",
            "malformed" => "{\"CORE_CONFIG_DIFF\":\"{\\\"remoteTest\\\":\"}",
            _ => "{\"CORE_CONFIG_DIFF\":{\"remoteTest\":{\"x\":\"9\"}}}",
        });
        bridge.Profile.Offline = fixture == "offline";
        if (fixture == "failed")
        {
            bridge.Profile.Script(StandInProfile.RemoteConfigFetch, StandInOutcome.Fail);
        }

        Pack(Config(wait: true, key: fixture == "empty key" ? "" : "CORE_CONFIG_DIFF"));
        Core.Initialize(results.Add);
        Settle(1);

        Assert.Equal([true], results);
        Assert.Equal(value, Value);
        Assert.Equal(fetches, Fetches);
        var lines = Lines;
        var answered = lines.FindIndex(l => l.StartsWith(logged, StringComparison.Ordinal));
        // Must be checked before the order: a line that wasn't found has index -1, which would
        // pass as earlier than the first service.
        Assert.True(answered >= 0, logged);
        Assert.True(answered < lines.FindIndex(static l => l.StartsWith(FirstService, StringComparison.Ordinal)), "The services started before the remote answer.");
        // The last-patch file is expected just where a diff was really applied.
        Assert.Equal(fixture == "patch", File.Exists(Path.Combine(DataFolder, ConfigTools.LastPatchFilename)));
    }

    /// <summary>
    /// With "late" the delay of 3 s exceeds the limit of 2 s. A silent initialisation means the
    /// fetch is never asked for, hence 0; a silent fetch was asked for once.
    /// </summary>
    [Theory]
    [InlineData("late", "9", 1)]
    [InlineData(StandInProfile.RemoteConfigInitialize, "0", 0)]
    [InlineData(StandInProfile.RemoteConfigFetch, "0", 1)]
    public void Waiting_ASilentWrapper_StartsTheServicesAtTheTimeLimit_AndALateDiffStillApplies(string silent, string value, int fetches)
    {
        File.WriteAllText(remoteFile, "{\"CORE_CONFIG_DIFF\":{\"remoteTest\":{\"x\":\"9\"}}}");
        if (silent == "late")
        {
            bridge.Profile.Latency = 3;
        }
        else
        {
            bridge.Profile.Script(silent, StandInOutcome.Never);
        }

        Pack(Config(wait: true, limit: 2));
        Core.Initialize(results.Add);
        // Stops at 1.9 s, just short of the limit; the 0.2 s that follow cross it.
        Settle(1.9);
        Assert.Empty(results);

        Settle(0.2);
        Assert.Equal([true], results);
        Assert.Equal("0", Value);

        // Brings the total to 7.1 s, enough even if initialisation and fetch take 3 s each.
        Settle(5);
        Assert.Equal(value, Value);
        Assert.Equal(fetches, Fetches);
        // The late diff changes the configuration but must not report the start a second time.
        Assert.Equal([true], results);
    }

    [Fact]
    public void NotWaiting_TheServicesStartAtOnce_ThePatchFollows_AndALaterFetchDoesNotPatchAgain()
    {
        File.WriteAllText(remoteFile, "{\"CORE_CONFIG_DIFF\":{\"remoteTest\":{\"x\":\"9\"}},\"level\":\"1\"}");
        Pack(Config(wait: false));

        Core.Initialize(results.Add);
        // No frame has run since the call, so start-up finished inside it.
        Assert.Equal([true], results);
        Assert.Equal("0", Value);
        Settle(1);
        Assert.Equal("9", Value);

        var service = Core.GetService<IFirebaseRemoteConfigService>()!;
        File.WriteAllText(remoteFile, "{\"CORE_CONFIG_DIFF\":{\"remoteTest\":{\"x\":\"7\"}},\"level\":\"2\"}");
        service.FetchRemoteConfig();
        Settle(1);

        // The new level proves that the second fetch arrived, so the "9" below, instead of "7",
        // means that the diff is applied once per start and not on each fetch.
        Assert.Equal("2", service.RemoteConfig["level"]);
        Assert.Equal("9", Value);
        Assert.Equal(2, Fetches);
        Assert.Single(Lines, static l => l == Patched);
    }

    // Real time in steps of 0.1 s, with the stand-ins' worker answers let through before each next step.
    private void Settle(double seconds)
    {
        // Rounding gives a whole number of steps even where the division is inexact, as 1.9 / 0.1
        // may be.
        for (var i = 0; i < Math.Round(seconds / 0.1); i++)
        {
            host.Step(0.1);
            WaitUntil(() => bridge.WhenCallbacksDoneAsync().IsCompleted);
        }
    }
}
