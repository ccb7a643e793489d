using System.Numerics;

namespace Engine;

/// <summary>
/// What one camera draws in one frame, after layer and frustum culling: the view, the light and the draw lists.
/// The drawing backend turns it into pixels; headless runs keep it for tests to read.
/// </summary>
public sealed class CameraPass
{
    public Camera Camera { get; internal set; } = null!;

    /// <summary>The render texture drawn into, or nothing for the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    public Quaternion CameraRotation { get; internal set; }

    public CameraClearFlags ClearFlags { get; internal set; }

    public Color Background { get; internal set; }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; internal set; }

    public Color LightColor { get; internal set; }

    public Color Ambient { get; internal set; }

    public List<MeshDraw> Meshes { get; } = [];

    public List<InstancedDraw> Instanced { get; } = [];

    public List<RibbonDraw> Ribbons { get; } = [];

    public List<ParticleDraw> Particles { get; } = [];

    public List<TextDraw> Texts { get; } = [];

    public int DrawCount => Meshes.Count + Instanced.Count + Ribbons.Count + Particles.Count + Texts.Count;

    internal void Clear()
    {
        Meshes.Clear();
        Instanced.Clear();
        Ribbons.Clear();
        Particles.Clear();
        Texts.Clear();
    }
}
