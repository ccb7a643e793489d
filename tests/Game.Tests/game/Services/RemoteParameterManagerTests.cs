/*
 * Checks how RemoteParameterManager fills its parameters from a remote source, and when it asks
 * again. Each test builds parameters with known editor values, adds them to a manager and steps
 * the engine; assigning RemoteConfigManager.source makes the configuration available. MapSource
 * stands in for the remote service with a dictionary that tests can change while the engine runs.
 */
using Engine;
using Tolm.Ads;
using Type = RemoteParameterManager.RemoteParamterConfig.ConfigType;

namespace Game.Tests.Game.Services;

public sealed class RemoteParameterManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly MapSource remote = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Text that does not parse keeps the editor value and is not retried, because the key was
    /// there. A missing key or an undefined type is retried, which shows as a delay doubled from 1
    /// to 2 seconds.
    /// </summary>
    [Theory]
    [InlineData(Type.FLOAT, "2.5", "2.5", false)]
    [InlineData(Type.FLOAT, "abc", "7", false)]
    [InlineData(Type.FLOAT, null, "7", true)]
    [InlineData(Type.INT, "12", "12", false)]
    [InlineData(Type.INT, "1.5", "3", false)]
    [InlineData(Type.BOOL, " TRUE ", "True", false)]
    [InlineData(Type.BOOL, "1", "False", false)]
    [InlineData(Type.STRING, "hello", "hello", false)]
    [InlineData(Type.STRING, "", "editor", false)]
    [InlineData(Type.STRING, null, "editor", true)]
    [InlineData((Type)9, "x", "editor", true)]
    public void FetchValue_ReadsTheRemoteText_KeepsTheEditorValueOtherwise_AndRetriesOnlyAMissingKey(Type type, string? text, string expected, bool retries)
    {
        if (text != null)
        {
            remote.map["key"] = text;
        }

        RemoteConfigManager.source = remote;
        var config = Parameter(type);
        Manager(config);
        host.Step();

        Assert.Equal(expected, Value(config));
        Assert.Equal(retries ? 2f : 1f, config.nextRetrySeconds);
    }

    [Fact]
    public void AMissingKey_IsAskedForAfter1Then2Then4Seconds_AndTheValueArrivesAtTheNextRead()
    {
        RemoteConfigManager.source = remote;
        var config = Parameter(Type.INT);
        Manager(config);
        host.Step();

        // The first read fails at the start and the second about 1 second later, which sets the
        // delay to 4. The third read is due 2 seconds after the second, at about 3 seconds.
        host.StepUntilGameTime(1.75);
        Assert.Equal(4f, config.nextRetrySeconds);
        remote.map["key"] = "5";
        // The key exists by now, but the value stays at 3 because no read is due before about 3
        // seconds.
        host.StepUntilGameTime(2.75);
        Assert.Equal(3, config.intValue);
        host.StepUntilGameTime(3.5);
        Assert.Equal(5, config.intValue);
        // A successful read leaves the delay as it was.
        Assert.Equal(4f, config.nextRetrySeconds);
    }

    [Fact]
    public void BeforeTheConfigurationIsFetched_NothingIsRead_ThenTheFetchReadsEveryParameter()
    {
        remote.map["key"] = "9";
        var config = Parameter(Type.INT);
        Manager(config);
        host.StepFrames(3);
        Assert.Equal(3, config.intValue);
        Assert.False(RemoteConfigManager.IsRemoteConfigReady());

        // Setting the source reads the parameters at once: no frame is stepped before the value is
        // checked.
        RemoteConfigManager.source = remote;
        Assert.Equal(9, config.intValue);
    }

    [Fact]
    public void GetConfig_FindsTheFirstEntryById_AndLogsAnUnknownId()
    {
        var first = Parameter(Type.INT);
        // Both parameters have the id "speed", so only their order decides which is found.
        Manager(first, Parameter(Type.INT));
        host.Step();

        Assert.Same(first, RemoteParameterManager.GetConfig("speed"));
        Assert.Null(RemoteParameterManager.GetConfig("nope"));
        Assert.Equal(["Could not find a remote parameter with ID: nope"], host.Errors);
    }

    /// <summary>
    /// The editor values differ from the remote ones used in the tests, so a kept value can be told
    /// from a fetched one. boolValue is not set and so starts as false.
    /// </summary>
    private static RemoteParameterManager.RemoteParamterConfig Parameter(Type type) => new()
    {
        id = "speed",
        firebaseId = "key",
        configType = type,
        stringValue = "editor",
        floatValue = 7,
        intValue = 3,
    };

    private static void Manager(params RemoteParameterManager.RemoteParamterConfig[] configs) =>
        new GameObject("Remote").AddComponent<RemoteParameterManager>().remoteParameters.AddRange(configs);

    /// <summary>
    /// Numbers are written in the invariant culture so that "2.5" matches on any machine. An
    /// undefined type falls through to the string value.
    /// </summary>
    private static string Value(RemoteParameterManager.RemoteParamterConfig c) => c.configType switch
    {
        Type.FLOAT => c.floatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Type.INT => c.intValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Type.BOOL => c.boolValue.ToString(),
        _ => c.stringValue,
    };

    private sealed class MapSource : IRemoteConfigSource
    {
        public readonly Dictionary<string, string> map = [];

        public bool IsRemoteConfigInitialized => true;

        /// <summary>
        /// Hands out the dictionary itself, so a key added later is seen at the next read.
        /// </summary>
        public IReadOnlyDictionary<string, string> RemoteConfig => map;
    }
}
