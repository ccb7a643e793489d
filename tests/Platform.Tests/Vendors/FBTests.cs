using Engine;
using Platform.Android;
using Platform.Vendors;

namespace Platform.Tests.Vendors;

public sealed class FBTests
{
    [Fact]
    public void InitCallsDuringTheInitialisation_ShareIt_AndEachCallbackRunsAtItsEnd()
    {
        using var host = new EngineHarness(0.25);
        AndroidBridge.Current.Profile.Latency = 1;
        var done = new List<string>();

        FB.Init("app", onInitComplete: () => done.Add("first"));
        host.Step();
        FB.Init("app", onInitComplete: () => done.Add("second"));
        // Three frames of 0.25 have run by now, 0.75 of the latency of 1, so nothing is ready; the
        // two frames below pass it, and the second callback runs then too, without a wait of its
        // own.
        host.StepFrames(2);
        Assert.Empty(done);
        Assert.False(FB.IsInitialized);

        host.StepFrames(2);
        Assert.True(FB.IsInitialized);
        Assert.Equal(["first", "second"], done);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AnInitAfterTheInitialisation_Warns_AndChangesNothing()
    {
        using var host = new EngineHarness(0.25);
        AndroidBridge.Current.Profile.Latency = 0;
        FB.Init("app");
        host.Step();
        var late = 0;

        FB.Init("other", onInitComplete: () => late++);
        host.StepFrames(2);

        // The late call keeps the first app id, drops its callback and logs one warning.
        Assert.Equal("app", FB.AppId);
        Assert.Equal(0, late);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("FB.Init", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMobileSettings_AreKeptAndRecorded()
    {
        using var host = new EngineHarness();

        FB.Mobile.SetDataProcessingOptions([]);
        FB.Mobile.SetAdvertiserTrackingEnabled(false);

        Assert.Empty(FB.Mobile.DataProcessingOptions!);
        Assert.False(FB.Mobile.AdvertiserTrackingEnabled);
        // The list is compared whole, so calls left over from another test would fail it.
        Assert.Equal(["SetDataProcessingOptions []", "SetAdvertiserTrackingEnabled False"], FB.Calls);
    }
}
