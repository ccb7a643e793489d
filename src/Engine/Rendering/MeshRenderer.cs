namespace Engine;

/// <summary>Draws a mesh at its object's pose with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The world box around the mesh at the object's pose.</summary>
    public override Bounds Bounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    internal override bool CullByBounds => true;

    internal override void Collect(CameraPass pass)
    {
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }

        // Material n draws submesh n; a renderer without materials draws every submesh with the default one.
        var matrix = Transform.LocalToWorldMatrix;
        var materials = MaterialCount;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (materials == 0 || s < materials)
            {
                var material = MaterialAt(s);
                material = material != null ? material : RenderModule.Of(Engine).DefaultMaterial;
                pass.Meshes.Add(new MeshDraw(mesh, material, matrix, GameObject.Layer, this, s));
            }
        }
    }
}
