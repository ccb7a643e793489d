using System.Numerics;

namespace Engine;

/// <summary>One mesh drawn once in a camera pass: by a mesh renderer, or queued with <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int)"/>.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Material Material, Matrix4x4 Matrix, int Layer, Renderer? Renderer, int SubMesh = 0);

/// <summary>One mesh drawn at many poses in one call.</summary>
public sealed class InstancedDraw
{
    internal Matrix4x4[] Buffer = new Matrix4x4[64];

    public Mesh Mesh { get; internal set; } = null!;

    public Material Material { get; internal set; } = null!;

    public int SubMesh { get; internal set; }

    public int Layer { get; internal set; }

    /// <summary>The one camera that draws it, or nothing for every camera.</summary>
    public Camera? Camera { get; internal set; }

    public int Count { get; internal set; }

    public ReadOnlySpan<Matrix4x4> Matrices => Buffer.AsSpan(0, Count);

    internal void Fill(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (Buffer.Length < matrices.Length)
        {
            Buffer = new Matrix4x4[Math.Max(matrices.Length, Buffer.Length * 2)];
        }

        matrices.CopyTo(Buffer);
        Count = matrices.Length;
    }
}

/// <summary>A strip of world points with a width and colour at each, drawn facing the camera (lines and trails).</summary>
public readonly record struct RibbonDraw(Renderer Renderer, Vector3[] Points, float[] Widths, Color[] Colors, int Count, Material Material, bool Loop);

/// <summary>The live particles of one system, in world space, drawn as quads facing the camera.</summary>
public readonly record struct ParticleDraw(ParticleSystem System, Vector3[] Positions, float[] Sizes, Color[] Colors, int Count, Material Material);

/// <summary>World-space text: a line height, a pose (the text lies in its xy plane, read from -z) and an anchor.</summary>
public readonly record struct TextDraw(TextMesh Source, string Text, Matrix4x4 Pose, float CharacterSize, Color Color, TextAnchor Anchor);
