/*
 * Checks when SimpleOfflineEarningsManager saves the time and when it reports the hours away, by
 * sending focus, pause and quit events to a test engine. AwayFor moves the device clock without
 * running frames, so a test can place an absence between two events. The reports list collects the
 * hours handed to the handler.
 */
using Engine;

namespace Game.Tests.Toolkit.OfflineTime;

public sealed class SimpleOfflineEarningsManagerTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<double> reports = [];

    public void Dispose() => host.Dispose();

    /// <summary>Made inactive, so the handler is attached before the manager wakes, as a scene author would set it.</summary>
    private SimpleOfflineEarningsManager Place()
    {
        var go = new GameObject("Farm");
        go.SetActive(false);
        var manager = go.AddComponent<SimpleOfflineEarningsManager>();
        manager.onOfflineEarnings = reports.Add;
        go.SetActive(true);
        return manager;
    }

    private void AwayFor(double hours) => host.Clock.SetUtcNow(Time.DeviceUtcNow.AddHours(hours));

    [Fact]
    public void Wake_SetsTheInstance_AndUsesTheObjectNameAsId()
    {
        var manager = Place();

        Assert.Same(manager, SimpleOfflineEarningsManager.instance);
        Assert.Equal("Farm", manager.offlineEarnings!.id);
    }

    [Fact]
    public void FocusGain_InTheFirstSecond_DoesNotCheck_ButAResumeDoes()
    {
        Place();
        host.Step();

        host.Engine.SetFocus(false);
        AwayFor(2);
        host.Engine.SetFocus(true);
        Assert.Empty(reports);
        // The missing key shows that neither waking nor the early focus loss stored a time.
        Assert.False(Prefs.HasKey("offlineTime-Farm"));

        host.Engine.SetPaused(true);
        AwayFor(3);
        host.Engine.SetPaused(false);

        // The pause stored the time anew, so only the 3 hours after it count, not 5.
        Assert.Equal(3.0, Assert.Single(reports), 6);
    }

    [Fact]
    public void FocusLossAndGain_AfterTheFirstSecond_SaveAndCheck()
    {
        Place();
        // Five frames carry the engine past the first second, in which focus changes are ignored.
        host.StepFrames(5);

        host.Engine.SetFocus(false);
        AwayFor(4);
        host.Engine.SetFocus(true);

        Assert.Equal(4.0, Assert.Single(reports), 6);
    }

    [Fact]
    public void Quit_SavesTheTime()
    {
        Place();
        host.Step();
        // Moving the clock makes the time of quitting differ from the time of waking, so the
        // stored text must come from the quit.
        AwayFor(1);

        host.Engine.RequestQuit();

        var expected = Time.DeviceUtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, Prefs.GetString("offlineTime-Farm"));
    }
}
