using Engine;

/// <summary>Haptic pulses: one at once, one rate-limited on game time, or a success pattern of six.</summary>
/// <remarks>Main thread only. Pulses go to the engine's haptics library.</remarks>
public static class HapticUtil
{
    private const int SuccessPulses = 6;
    private const float SuccessInterval = 0.25f;

    private static readonly EngineLocal<float> lastLimited = new();

    /// <summary>Game time of the last pulse <see cref="LimitedHaptic"/> played; 0 until then.</summary>
    public static float lastLimitedHaptic => lastLimited.Value;

    public static void Haptic(HapticType haptic = HapticType.Selection) => Haptics.Play(haptic);

    /// <summary>
    /// Plays the pulse only when at least <paramref name="frequency"/> seconds of game time have passed since the last one
    /// this played; calls within that interval are dropped, not delayed.
    /// </summary>
    public static void LimitedHaptic(float frequency = 0.2f, HapticType haptic = HapticType.Selection)
    {
        var now = Time.GameTime;
        if (now - lastLimited.Value < frequency)
        {
            return;
        }

        Haptic(haptic);
        lastLimited.Value = now;
    }

    /// <summary>Six pulses a quarter second apart, from now, on the real-time scheduler.</summary>
    public static void SuccessHaptic(HapticType haptic = HapticType.Success)
    {
        Action pulse = () => Haptic(haptic);
        for (var i = 0; i < SuccessPulses; i++)
        {
            CInvoker.InvokeDelayed(pulse, i * SuccessInterval);
        }
    }
}
