namespace Engine.Tests.Libraries;

public class HapticsTests
{
    [Fact]
    public void Play_RecordsEachPulseWithItsFrame_AndNonePlaysNothing()
    {
        using var test = new TestEngine();
        Haptics.Play(HapticType.Success);
        test.Engine.StepFrames(2, 0.5);
        Haptics.Play(HapticType.HeavyImpact);
        Haptics.Play(HapticType.None);

        Assert.Equal([HapticType.Success, HapticType.HeavyImpact], Haptics.Pulses.Select(p => p.Type));
        Assert.Equal(0, Haptics.Pulses[0].Frame);
        Assert.Equal(2, Haptics.Pulses[1].Frame);
        Assert.Equal(1.0, Haptics.Pulses[1].RealtimeSinceStartup, 6);

        Haptics.Clear();
        Assert.Empty(Haptics.Pulses);
    }

    [Fact]
    public void Pulses_AreKeptPerEngine()
    {
        using var first = new TestEngine();
        Haptics.Play(HapticType.Selection);
        using var second = new TestEngine();
        Assert.Empty(Haptics.Pulses);

        first.Engine.MakeCurrent();
        Assert.Single(Haptics.Pulses);
    }
}
