namespace Engine;

/// <summary>Draws a mesh at its object's pose with one or more materials.</summary>
public sealed class MeshRenderer : Behaviour
{
    [SerializeField]
    private Mesh? mesh;

    [SerializeField]
    private Material? sharedMaterial;

    [NonSerialized]
    private Material? instanceMaterial;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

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

    /// <summary>The world box around the mesh at the object's pose.</summary>
    public Bounds Bounds => mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
