using Engine;
using Platform.Android;
using Platform.Vendors;

namespace Platform.Tests.Vendors;

public sealed class AppsFlyerTests
{
    [Theory]
    [InlineData(ConversionScript.Organic, false, "onConversionDataSuccess {\"af_status\":\"Organic\",\"is_first_launch\":true}")]
    [InlineData(ConversionScript.Failure, false, "onConversionDataFail Conversion data are not available.")]
    [InlineData(ConversionScript.None, false, "")]
    [InlineData(ConversionScript.Organic, true, "onConversionDataFail Network error: the device is offline.")]
    public void TheStart_PlaysTheConversionScript_ByMethodNameOnTheMainThread(ConversionScript script, bool offline, string expected)
    {
        using var host = new EngineHarness(0.25);
        // A latency of 0.5 takes two frames of 0.25, so the three frames stepped below are enough
        // for the answer.
        AndroidBridge.Current.Profile.Latency = 0.5;
        AndroidBridge.Current.Profile.Offline = offline;
        // Being offline wins over the script: Organic then ends in the network error.
        AppsFlyer.StandIn.Conversion = script;
        var receiver = new GameObject("AppsFlyerProvider").AddComponent<Receiver>();
        AppsFlyer.initSDK("key", "app", receiver);

        AppsFlyer.startSDK();
        // The second start must add nothing, as the expected text holds at most one answer.
        AppsFlyer.startSDK();
        Assert.Empty(receiver.Received);
        host.StepFrames(3);

        Assert.Equal(expected, string.Join("|", receiver.Received));
        Assert.All(receiver.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
    }

    [Fact]
    public void WithoutConsent_NoCustomerUserIdIsKept()
    {
        using var host = new EngineHarness();
        AppsFlyer.setCustomerUserId("before");
        // Refusing consent clears the id set before it and blocks the one set after it, which is
        // not recorded as a call either.
        AppsFlyer.setConsentData(false);
        AppsFlyer.setCustomerUserId("after");

        Assert.Null(AppsFlyer.StandIn.CustomerUserId);
        Assert.DoesNotContain("setCustomerUserId after", AppsFlyer.StandIn.Calls);
    }

    [Fact]
    public void TheParser_ReadsAJsonObject_AndRefusesAnythingElse()
    {
        var map = AppsFlyer.CallbackStringToDictionary("{\"a\":\"x\",\"b\":2,\"c\":true,\"d\":null}");

        // JSON numbers come out as double, so 2 is compared with 2.0.
        Assert.Equal(new Dictionary<string, object?> { ["a"] = "x", ["b"] = 2.0, ["c"] = true, ["d"] = null }, map);
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for malformed text such as "{".
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AppsFlyer.CallbackStringToDictionary("[1]"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AppsFlyer.CallbackStringToDictionary("{"));
    }

    /// <summary>
    /// The callbacks are found by method name, so these names must keep their exact spelling and
    /// casing.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Received { get; } = [];

        public List<int> Threads { get; } = [];

        public void onConversionDataSuccess(string text) => Note("onConversionDataSuccess " + text);

        public void onConversionDataFail(string text) => Note("onConversionDataFail " + text);

        private void Note(string line)
        {
            Received.Add(line);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
