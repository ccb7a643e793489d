using Maltrove;
using Maltrove.AdvertisingId;
using Maltrove.Consent;
using Maltrove.Hosting;
using Platform.Android;
using Platform.StandIns;

namespace Sdk.Tests.core.AdvertisingId;

public sealed class AdvertisingIdServiceTests : CoreTest
{
    private readonly AndroidAdvertisingIdService service = new();
    private readonly List<ConsentStatus> changes = [];
    private readonly AndroidBridge bridge;

    public AdvertisingIdServiceTests()
    {
        Pack("{" + QuietSections + ",\"advertising_id\":{\"readingTimeLimit\":1}}");
        bridge = AndroidBridge.Current;
        // At 0.1 an answer comes well inside the configured reading limit of 1, so only a reading
        // that is never answered runs into that limit.
        bridge.Profile.Latency = 0.1;
        host.Step();
        var hostService = new ComponentHostService();
        ((ICoreServiceBase)hostService).Initialize();
        Core.ComponentHost = hostService;
        ((ICoreServiceBase)service).Initialize();
        // Subscribing after Initialize keeps anything raised during start-up out of the list.
        service.ConsentStatusChanged += changes.Add;
    }

    private int NativeReadings => bridge.CallsTo(AndroidAdvertisingIdService.NativeClassName, "fetchAdvertisingIdInfo").Count;

    [Fact]
    public void ReadingsWhileOneIsPending_ShareOneNativeCall_AndALaterOneReadsAgain()
    {
        var first = service.GetAdvertisingIdInfoAsync();
        // No frame has been stepped yet, so the first reading is still pending and the same task
        // comes back.
        var second = service.GetAdvertisingIdInfoAsync();
        Assert.Same(first, second);

        var info = Settle(first);
        Assert.Equal(1, NativeReadings);
        Assert.Equal(new AdvertisingIdInfo(true, bridge.Profile.AdvertisingId, ConsentStatus.Granted, ""), info);

        bridge.Profile.AdvertisingId = "another";
        var third = Settle(service.GetAdvertisingIdInfoAsync());
        Assert.Equal(2, NativeReadings);
        Assert.Equal("another", third.Id);
        // The third reading brought a new id but the same status, so no second change is raised.
        Assert.Equal([ConsentStatus.Granted], changes);
    }

    /// <summary>
    /// Limited ad tracking denies consent but still counts as supported; a failed or unanswered
    /// reading is both denied and unsupported.
    /// </summary>
    [Theory]
    [InlineData(false, StandInOutcome.Answer, ConsentStatus.Granted, true)]
    [InlineData(true, StandInOutcome.Answer, ConsentStatus.Denied, true)]
    [InlineData(false, StandInOutcome.Fail, ConsentStatus.Denied, false)]
    [InlineData(false, StandInOutcome.Never, ConsentStatus.Denied, false)]
    public void AReading_DecidesTheStatus_AndAnErrorOrNoAnswerIsNeverGranted(bool limitAdTracking, StandInOutcome outcome, ConsentStatus status, bool supported)
    {
        bridge.Profile.LimitAdTracking = limitAdTracking;
        bridge.Profile.Script(StandInProfile.AdvertisingIdFetch, outcome);

        var info = Settle(service.GetAdvertisingIdInfoAsync());

        Assert.Equal(status, info.ConsentStatus);
        Assert.Equal(supported, info.IsSupported);
        Assert.Equal(status, service.GetCachedConsentStatus());
        Assert.Equal([status], changes);
        // The advertising id must not reach the log, whatever the outcome.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(bridge.Profile.AdvertisingId, StringComparison.Ordinal));
    }

    [Fact]
    public void ALateAnswer_OnlyUpdatesTheStatus_AndAnEqualStatusRaisesNothing()
    {
        bridge.Profile.Script(StandInProfile.AdvertisingIdFetch, StandInOutcome.Never);
        Assert.Equal(ConsentStatus.Denied, Settle(service.GetAdvertisingIdInfoAsync()).ConsentStatus);

        // Calls the receiver by hand after the reading has ended. The first call moves the status
        // from Denied to Granted; the second differs only in its id and raises nothing.
        service.OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(true, "late", ConsentStatus.Granted, ""));
        service.OnAdvertisingIdInfoReceived(new AdvertisingIdInfo(true, "later", ConsentStatus.Granted, ""));

        Assert.Equal(ConsentStatus.Granted, service.GetCachedConsentStatus());
        Assert.Equal([ConsentStatus.Denied, ConsentStatus.Granted], changes);
    }

    private AdvertisingIdInfo Settle(Task<AdvertisingIdInfo> reading)
    {
        // Each round steps a frame and then waits for the bridge's callbacks on other threads, so
        // the next frame can pick up what they left. After 200 rounds the assertion fails instead
        // of the loop running on.
        for (var i = 0; i < 200 && !reading.IsCompleted; i++)
        {
            host.Step();
            WaitUntil(() => bridge.WhenCallbacksDoneAsync().IsCompleted);
        }

        Assert.True(reading.IsCompletedSuccessfully);
        return reading.Result;
    }
}
