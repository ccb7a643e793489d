namespace Engine;

/// <summary>
/// How a surface looks: a colour and an optional texture. Renderers that share one material all change with it;
/// a renderer's own copy (<see cref="MeshRenderer.Material"/>) changes only that renderer.
/// </summary>
public sealed class Material : DataAsset
{
    public Color color = Color.White;

    /// <summary>Drawn without lighting, as UI-like or glowing surfaces are.</summary>
    public bool unlit;

    public Material()
    {
        Name = "Material";
    }

    public Material(Color color)
        : this()
    {
        this.color = color;
    }

    public Material(Material source)
        : this()
    {
        color = source.color;
        unlit = source.unlit;
        Name = source.Name;
    }
}
