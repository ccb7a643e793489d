/*
 * Computes start poses and velocities from an index alone, so both crash scenes get the same throw
 * on each run.
 */
using System.Numerics;

namespace Coaster.Bench.Physics;

/// <summary>Where the 40 ragdolls and 10 boxes start and how fast they are thrown.</summary>
internal static class CrashLayout
{
    public const int Ragdolls = 40;

    public const int Boxes = 10;

    public const float FrameSeconds = 0.02f;

    public static readonly Vector3 BoxSize = new(1.2f, 0.8f, 2);

    /// <summary>
    /// Rows of eight: i = 13 gives column 5, x = 3, and row 1, z = 2.5.
    /// </summary>
    public static Vector3 RagdollOrigin(int i) => new((i % 8 * 2f) - 7, 1.5f, i / 8 * 2.5f);

    public static Vector3 RagdollVelocity(int i) => new((i % 3) - 1, -6 + (i % 4), 24);

    public static Vector3 BoxOrigin(int i) => new((i * 1.6f) - 8, 4, -4);

    public static Vector3 BoxVelocity(int i) => new(0, 5, 18 + (i % 5));

    public static Vector3 BoxSpin(int i) => new(8, i % 3, 0);
}
