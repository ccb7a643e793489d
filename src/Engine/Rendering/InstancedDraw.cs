using System.Numerics;

namespace Engine;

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
