namespace Engine;

/// <summary>
/// Haptic pulses of the current engine. A desktop has no vibration motor, so each pulse is recorded instead;
/// tests and the debug overlay read <see cref="Pulses"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class Haptics
{
    private static readonly EngineLocal<List<HapticPulse>> Record = new(static () => []);

    public static IReadOnlyList<HapticPulse> Pulses => Record.Value;

    /// <summary>Plays one pulse; <see cref="HapticType.None"/> plays nothing.</summary>
    public static void Play(HapticType type)
    {
        if (type == HapticType.None)
        {
            return;
        }

        var engine = GameEngine.RequireCurrent();
        Record.Value.Add(new HapticPulse(type, engine.Clock.RealtimeSinceStartup, engine.Clock.FrameCount));
    }

    public static void Clear() => Record.Value.Clear();
}
