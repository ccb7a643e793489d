using System.Numerics;

namespace Engine;

/// <summary>The live particles of one system, in world space, drawn as quads facing the camera.</summary>
public readonly record struct ParticleDraw(ParticleSystem System, Vector3[] Positions, float[] Sizes, Color[] Colors, int Count, Material Material);
