using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>A camera pass of a <see cref="PreparedFrame"/>; matrices already in Raylib's order.</summary>
internal sealed class PreparedPass
{
    private readonly Pool<Matrix4x4> matrices = new();

    public RenderTexture2D? Target { get; set; }

    public CameraClearFlags ClearFlags { get; set; }

    public Color Background { get; set; }

    public Matrix4x4 View { get; set; }

    public Matrix4x4 Projection { get; set; }

    public Vector3 CameraPosition { get; set; }

    public Quaternion CameraRotation { get; set; }

    public bool Orthographic { get; set; }

    public Vector3 LightDirection { get; set; }

    public Color LightColor { get; set; }

    public Color Ambient { get; set; }

    public List<PreparedMesh> Meshes { get; } = [];

    public List<PreparedInstances> Instanced { get; } = [];

    public List<PreparedStrip> Ribbons { get; } = [];

    public List<PreparedStrip> Particles { get; } = [];

    public List<TextDraw> Texts { get; } = [];

    /// <summary>Ribbon and particle points, which <see cref="PreparedStrip"/> points into.</summary>
    public Pool<Vector3> Points { get; } = new();

    /// <summary>Ribbon widths and particle sizes, by point.</summary>
    public Pool<float> Sizes { get; } = new();

    /// <summary>Ribbon and particle colours, by point.</summary>
    public Pool<Color> Colors { get; } = new();

    public CharPool Characters { get; } = new();

    public ReadOnlySpan<Matrix4x4> MatricesOf(in PreparedInstances draw) => matrices.Span(draw.Start, draw.Count);

    /// <summary>Keeps instance matrices, transposed for Raylib; the index of the first.</summary>
    public int AddMatrices(ReadOnlySpan<Matrix4x4> source)
    {
        var start = matrices.Add(source);
        foreach (ref var m in matrices.Items.AsSpan(start, source.Length))
        {
            m = Matrix4x4.Transpose(m);
        }

        return start;
    }

    public void Clear()
    {
        Meshes.Clear();
        Instanced.Clear();
        Ribbons.Clear();
        Particles.Clear();
        Texts.Clear();
        Points.Clear();
        Sizes.Clear();
        Colors.Clear();
        Characters.Clear();
        matrices.Clear();
        Target = null;
    }
}

/// <summary>A submesh's uploaded chunks with its material's state and a matrix in Raylib's order.</summary>
internal readonly record struct PreparedMesh(RlMesh[] Chunks, Matrix4x4 Matrix, RlColor Color, RlTexture Texture, bool Unlit);

/// <summary>An instanced batch: the chunks, the material's state and where its matrices start in the pass.</summary>
internal readonly record struct PreparedInstances(RlMesh[] Chunks, int Start, int Count, RlColor Color, RlTexture Texture, bool Unlit);

/// <summary>A ribbon or a particle system: where its points start in the pass, how many, and its material's tint.</summary>
internal readonly record struct PreparedStrip(int Start, int Count, Color Tint, bool Loop);
