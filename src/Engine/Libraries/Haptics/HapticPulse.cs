namespace Engine;

/// <summary>One pulse as played: its kind, the real time since start and the frame it was played in.</summary>
public readonly record struct HapticPulse(HapticType Type, double RealtimeSinceStartup, int Frame);
