/*
 * Checks the record of haptic pulses that the static Haptics class keeps for the current engine,
 * including the frame and time of each pulse and the switch between engines.
 */
namespace Engine.Tests.Libraries.Haptics;

public class HapticsTests
{
    [Fact]
    public void Play_RecordsEachPulseWithItsFrame_AndNonePlaysNothing()
    {
        using var test = new TestEngine();
        Engine.Haptics.Play(HapticType.Success);
        // Two steps of 0.5 s put the next pulse at frame 2 and 1.0 s.
        test.Engine.StepFrames(2, 0.5);
        Engine.Haptics.Play(HapticType.HeavyImpact);
        Engine.Haptics.Play(HapticType.None);

        Assert.Equal([HapticType.Success, HapticType.HeavyImpact], Engine.Haptics.Pulses.Select(p => p.Type));
        Assert.Equal(0, Engine.Haptics.Pulses[0].Frame);
        Assert.Equal(2, Engine.Haptics.Pulses[1].Frame);
        Assert.Equal(1.0, Engine.Haptics.Pulses[1].RealtimeSinceStartup, 6);

        Engine.Haptics.Clear();
        Assert.Empty(Engine.Haptics.Pulses);
    }

    [Fact]
    public void Pulses_AreKeptPerEngine()
    {
        using var first = new TestEngine();
        Engine.Haptics.Play(HapticType.Selection);
        // Creating a second engine makes it current, so the static list now reads its empty record
        // until MakeCurrent switches back.
        using var second = new TestEngine();
        Assert.Empty(Engine.Haptics.Pulses);

        first.Engine.MakeCurrent();
        Assert.Single(Engine.Haptics.Pulses);
    }
}
