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
    public override Bounds Bounds => mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    internal override bool CullByBounds => true;

    internal override void Collect(CameraPass pass)
    {
        if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0)
        {
            return;
        }

        pass.Meshes.Add(new MeshDraw(mesh, DrawMaterial, Transform.LocalToWorldMatrix, GameObject.Layer, this));
    }
}
