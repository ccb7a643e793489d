/*
 * Forwards each draw to the RandomSource of the engine that GameEngine.RequireCurrent returns,
 * looked up afresh on every access, so these calls advance the same sequence as direct use of that
 * engine's source.
 */
using System.Numerics;

namespace Engine;

/// <summary>The random source of the engine current on the calling thread.</summary>
public static class GameRandom
{
    private static RandomSource Source => GameEngine.RequireCurrent().Random;

    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    public static float Range(float min, float max) => Source.Range(min, max);

    public static float Value => Source.Value;

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Source.OnUnitSphere;

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    /// <summary>
    /// Restarts the sequence for everything that draws from this engine's source, not just the
    /// caller.
    /// </summary>
    public static void InitState(int seed) => Source.Reseed(seed);
}
