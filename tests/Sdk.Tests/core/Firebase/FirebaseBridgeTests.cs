using Engine;
using Maltrove;
using Maltrove.Consent;
using Maltrove.Firebase;
using Platform.Android;
using Platform.StandIns;
using Sdk.Tests.core.Initialization;

namespace Sdk.Tests.core.Firebase;

public sealed class FirebaseBridgeTests : CoreTest
{
    private readonly FakeConsent consent = new();
    private readonly AndroidBridge bridge;

    public FirebaseBridgeTests()
    {
        host.Step();
        Pack("{" + QuietSections + "}");
        bridge = AndroidBridge.Current;
        // Registered before a test starts a Firebase service, because the status read at that
        // start decides whether a first setConsent call is made.
        Core.AddStartedService(consent);
    }

    /// <summary>
    /// Reduces each recorded call to its first argument, or null if it had none, so one comparison
    /// checks the number, order and values of the calls.
    /// </summary>
    private IEnumerable<object?> Calls(string className, string method) => bridge.CallsTo(className, method).Select(c => c.Arguments.Count > 0 ? c.Arguments[0] : null);

    [Fact]
    public void AOnceOnlyEvent_IsLoggedOnce_AndRemembered()
    {
        var analytics = Started();

        analytics.LogEventOnce("no_tablet");
        analytics.LogEventOnce("no_tablet");

        Assert.Equal(["no_tablet"], Calls(AndroidFirebase.NativeClassName, "logEvent"));
        // The memory of the event is this preference, named "event_" + name + "_tracked". Changing
        // that form would make events that were already logged go out once more.
        Assert.Equal(1, Prefs.GetInt("event_no_tablet_tracked"));
    }

    [Fact]
    public void EventParameters_GoInTheBundleByKind_AndOtherKindsAreSkipped()
    {
        var analytics = Started();

        // One value of each kind: the DateTime has no matching put and is left out, while null
        // goes in as a string.
        analytics.LogEvent("ride", new Dictionary<string, object?> { ["a"] = 1, ["b"] = 2.5, ["c"] = true, ["d"] = new DateTime(2020, 1, 1), ["e"] = 7L, ["f"] = "x", ["g"] = null });

        var puts = bridge.Calls.Where(c => c.ClassName == "android.os.Bundle" && c.Method.StartsWith("put", StringComparison.Ordinal)).Select(c => c.Method + " " + c.Arguments[0]);
        Assert.Equal(["putInt a", "putDouble b", "putBoolean c", "putLong e", "putString f", "putString g"], puts);
        // A skipped parameter doesn't cost the event itself, which is still logged.
        Assert.Single(bridge.CallsTo(AndroidFirebase.NativeClassName, "logEvent"));
    }

    /// <summary>
    /// Of the five changes below, the one for another consent type and the one to Unknown send
    /// nothing, leaving True, False, True. A known status at the start adds one call in front, and
    /// a repeated value is sent again: Granted gives True,True,False,True.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Unknown, "", "True,False,True")]
    [InlineData(ConsentStatus.Granted, "True", "True,True,False,True")]
    [InlineData(ConsentStatus.Denied, "False", "False,True,False,True")]
    public void AnalyticsAndCrashCollection_FollowEveryAnalyticsDecision(ConsentStatus atStart, string first, string all)
    {
        consent.Analytics = atStart;
        Started();
        var crash = new AndroidFirebaseCrashlyticsService();
        ((ICoreServiceBase)crash).Initialize();
        // Checked before any change, so this shows just what the starting status caused.
        Assert.Equal(first, string.Join(",", Calls(AndroidFirebase.NativeClassName, "setConsent")));

        consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        consent.Change(ConsentType.PrivacyPolicy, ConsentStatus.Denied);
        consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        consent.Change(ConsentType.Analytics, ConsentStatus.Unknown);
        consent.Change(ConsentType.Analytics, ConsentStatus.Granted);

        Assert.Equal(all, string.Join(",", Calls(AndroidFirebase.NativeClassName, "setConsent")));
        Assert.Equal(all, string.Join(",", Calls(AndroidFirebaseCrashlyticsService.NativeClassName, "setCrashlyticsCollectionEnabled")));
    }

    [Fact]
    public void TheAnalyticsLog_TakesEventsOnlyWhileCollectionIsOn_AndTheAppInstanceIdArrives()
    {
        var log = Path.Combine(DataFolder, "analytics.log");
        bridge.Profile.AnalyticsLogPath = log;
        bridge.Profile.Latency = 0;
        var analytics = Started();

        // No analytics decision has been made yet, and that already keeps the event out of the
        // log.
        analytics.LogEvent("before");
        consent.Change(ConsentType.Analytics, ConsentStatus.Granted);
        analytics.LogEvent("ride", new Dictionary<string, object?> { ["distance"] = 12 });
        consent.Change(ConsentType.Analytics, ConsentStatus.Denied);
        analytics.LogEvent("after");
        // The app instance id comes back through a callback, so the worker must answer and a frame
        // must run before it can be read.
        WaitUntil(() => bridge.WhenCallbacksDoneAsync().IsCompleted);
        host.Step();

        Assert.Equal(["ride distance=12"], File.ReadAllLines(log));
        Assert.Equal(AnalyticsStandIn.AppInstanceId, analytics.AppInstanceId);
    }

    private AndroidFirebase Started()
    {
        var analytics = new AndroidFirebase();
        analytics.Initialize();
        // The second call is deliberate: the single getInstance below shows that starting again
        // doesn't set up the native side twice.
        analytics.Initialize();
        Assert.Single(bridge.CallsTo(AndroidFirebase.NativeClassName, "getInstance"));
        return analytics;
    }

    // Registered by the test; the contract no configuration names keeps the core from making one.
    private sealed class FakeConsent : CoreService, IConsentService, INeverConfigured
    {
        public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

        /// <summary>
        /// Setting this raises no event, so it only affects services that ask afterwards.
        /// </summary>
        public ConsentStatus Analytics { get; set; }

        /// <summary>
        /// Leaves Analytics as it was, so a service has to act on the status passed with the event;
        /// asking again would give the starting value.
        /// </summary>
        public void Change(ConsentType type, ConsentStatus status) => ConsentStatusChanged?.Invoke(type, status);

        public ConsentStatus GetConsentStatus(ConsentType consentType) => consentType == ConsentType.Analytics ? Analytics : ConsentStatus.Unknown;

        public void SetConsentStatus(ConsentType consentType, ConsentStatus status)
        {
        }

        public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult("not here"));

        public Task<ConsentViewResult> OpenConsentManagementAsync() => AskForConsentAsync(ConsentType.All);

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }
}
