namespace Engine;

/// <summary>
/// How a surface looks: a colour and an optional texture. Renderers that share one material all change with it;
/// a renderer's own copy (<see cref="Renderer.Material"/>) changes only that renderer.
/// </summary>
public sealed class Material : DataAsset
{
    public Color color = Color.White;

    /// <summary>Drawn without lighting, as UI-like or glowing surfaces are.</summary>
    public bool unlit;

    /// <summary>Multiplied with the colour; uv (0, 0) is the texture's lower-left corner.</summary>
    public Texture2D? mainTexture;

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
        mainTexture = source.mainTexture;
        Name = source.Name;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Texture2D? MainTexture
    {
        get => mainTexture;
        set => mainTexture = value;
    }
}
