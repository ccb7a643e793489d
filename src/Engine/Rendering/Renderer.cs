namespace Engine;

/// <summary>
/// Base of everything that draws at its object's pose: meshes, lines, trails, particles, world text.
/// Live renderers are known to the drawing stage, which asks each for its part of every camera pass.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private Material? sharedMaterial;

    [NonSerialized]
    private Material? instanceMaterial;

    /// <summary>The material shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            instanceMaterial = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (instanceMaterial is null)
            {
                instanceMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                instanceMaterial.Name += " (Instance)";
            }

            return instanceMaterial;
        }

        set
        {
            instanceMaterial = value;
        }
    }

    /// <summary>The material drawing uses: the renderer's own when it has one, else the shared one.</summary>
    public Material? ActiveMaterial => instanceMaterial ?? sharedMaterial;

    /// <summary>The world box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Tested against the frustum before the renderer is asked for its draws.</summary>
    internal virtual bool CullByBounds => false;

    protected internal override void OnEnable() => RenderModule.Of(Engine).Register(this);

    protected internal override void OnDisable() => RenderModule.Of(Engine).Unregister(this);

    /// <summary>Adds what this renderer draws to one camera's pass.</summary>
    internal abstract void Collect(CameraPass pass);

    internal Material DrawMaterial => ActiveMaterial ?? RenderModule.Of(Engine).DefaultMaterial;
}
