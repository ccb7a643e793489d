/*
 * Checks the text, the visibility and the callback of UICountdown while the test engine advances
 * game time. NewCountdown returns an overlay that has already hidden itself, and ShowCountdown
 * makes it visible and writes the first text at once. The callbacks add to the calls list, which
 * shows whether and in which order countdowns ended.
 */
using Engine;

namespace Game.Tests.Toolkit.Overlays;

public sealed class UICountdownTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void FiveSeconds_ShowsFrom05To00_ThenCallsBackAndHides()
    {
        var countdown = NewCountdown();
        Assert.False(countdown.GameObject.ActiveSelf);

        countdown.ShowCountdown(5, () => calls.Add("done " + countdown.isShowing));
        Assert.True(countdown.GameObject.ActiveSelf);
        Assert.Equal(":05", countdown.timer!.Value);
        Assert.True(countdown.isShowing);

        host.StepUntilGameTime(4.75);
        Assert.Empty(calls);
        host.Step();

        Assert.Equal(":00", countdown.timer.Value);
        // The callback wrote down isShowing itself, so False proves the state was cleared before
        // the callback ran. A callback can therefore tell that the countdown is over.
        Assert.Equal(["done False"], calls);
        Assert.False(countdown.isShowing);
        Assert.False(countdown.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(12f, 0.0, ":12")]
    [InlineData(12f, 3.25, ":9")]
    [InlineData(9.5f, 0.0, ":010")]
    [InlineData(10f, 0.0, ":10")]
    public void ThePrefix_DependsOnTheTotalTimeOnly(float total, double elapsed, string expected)
    {
        var countdown = NewCountdown();
        countdown.ShowCountdown(total, null);
        host.StepUntilGameTime(elapsed);

        Assert.Equal(expected, countdown.timer!.Value);
    }

    [Fact]
    public void ASecondCountdown_ReplacesTheFirst_EvenInTheSameFrame_AndTheOverlayStaysUntilItEnds()
    {
        var countdown = NewCountdown();
        countdown.ShowCountdown(1, () => calls.Add("first"));
        host.Step();
        countdown.ShowCountdown(2, () => calls.Add("second"));
        countdown.ShowCountdown(3, () => calls.Add("third"));

        // By now the first two countdowns would have run out, so the empty list shows that both
        // were dropped without calling back.
        host.StepUntilGameTime(2.5);
        Assert.Empty(calls);
        Assert.True(countdown.GameObject.ActiveSelf);
        Assert.StartsWith(":0", countdown.timer!.Value, StringComparison.Ordinal);

        host.StepUntilGameTime(3.5);
        Assert.Equal(["third"], calls);
        Assert.False(countdown.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACountdownWhoseOverlayWasDestroyed_StillCallsBack()
    {
        var countdown = NewCountdown();
        countdown.ShowCountdown(1, () => calls.Add("done"));
        // The countdown must not depend on its overlay being alive, or the caller would wait for a
        // callback that never comes.
        EngineObject.Destroy(countdown.GameObject);
        host.StepUntilGameTime(1.5);

        Assert.Equal(["done"], calls);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ANegativeTime_IsRefused_AndTheOverlayStaysHidden()
    {
        var countdown = NewCountdown();

        Assert.Throws<ArgumentOutOfRangeException>(() => countdown.ShowCountdown(-1, null));
        // The time is checked before the overlay is switched on, so a refused call leaves nothing
        // visible.
        Assert.False(countdown.GameObject.ActiveSelf);
    }

    private static UICountdown NewCountdown()
    {
        var go = new GameObject("Countdown");
        var text = go.AddComponent<Text>();
        var countdown = go.AddComponent<UICountdown>();
        countdown.timer = text;
        return countdown;
    }
}
