/*
 * Checks which haptic pulses HapticUtil plays and on which clock. The engine's Haptics.Pulses list
 * records them, and the tests move time forward by stepping the host. The limited haptic is
 * measured in game time and the success sequence in real time, so setting TimeScale to 0 tells the
 * two apart.
 */
using Engine;

namespace Game.Tests.Toolkit.Utilities;

public sealed class HapticUtilTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void LimitedHaptic_DropsPulsesWithinTheIntervalOfGameTime()
    {
        var played = new List<bool>();
        // The call at 0.1 is dropped although nothing has played yet. The one at 0.3 plays, 0.4
        // comes only 0.1 later and is dropped, and 0.7 is 0.4 after the last pulse and plays.
        foreach (var gameTime in new[] { 0.1, 0.3, 0.4, 0.7 })
        {
            host.StepUntilGameTime(gameTime, 0.1);
            var before = Haptics.Pulses.Count;
            HapticUtil.LimitedHaptic();
            played.Add(Haptics.Pulses.Count > before);
        }

        Assert.Equal([false, true, false, true], played);
        Assert.All(Haptics.Pulses, p => Assert.Equal(HapticType.Selection, p.Type));
    }

    [Fact]
    public void LimitedHaptic_CountsGameTime_SoAStoppedClockDropsEveryPulse()
    {
        host.StepUntilGameTime(1.0, 0.25);
        HapticUtil.LimitedHaptic(0.2f, HapticType.HeavyImpact);
        Time.TimeScale = 0f;
        // These frames pass without moving game time, so the second call still falls at 1.0,
        // inside the 0.2 interval.
        host.StepFrames(8);
        HapticUtil.LimitedHaptic(0.2f, HapticType.HeavyImpact);

        Assert.Single(Haptics.Pulses);
        Assert.Equal(1f, HapticUtil.lastLimitedHaptic);
    }

    [Fact]
    public void SuccessHaptic_PlaysSixPulsesAQuarterSecondApart_OnRealTime()
    {
        host.Step();
        Time.TimeScale = 0f;
        HapticUtil.SuccessHaptic();
        var start = Time.RealtimeSinceStartupAsDouble;
        // Forty frames of 0.05 cover 2 seconds, beyond the last pulse, which is due at 5 * 0.25 =
        // 1.25.
        host.StepFrames(40, 0.05);

        // Each pulse runs at the scheduler's first step once its time has come: within one frame after it.
        Assert.Equal(6, Haptics.Pulses.Count);
        Assert.All(Haptics.Pulses, p => Assert.Equal(HapticType.Success, p.Type));
        for (var i = 0; i < 6; i++)
        {
            var late = Haptics.Pulses[i].RealtimeSinceStartup - start - (i * 0.25);
            Assert.InRange(late, -1e-4, 0.05 + 1e-4);
        }
    }

    [Fact]
    public void Haptic_PlaysOnePulseAtOnce_SelectionUnlessTold()
    {
        HapticUtil.Haptic();
        HapticUtil.Haptic(HapticType.Warning);

        Assert.Equal([HapticType.Selection, HapticType.Warning], Haptics.Pulses.Select(p => p.Type));
    }
}
