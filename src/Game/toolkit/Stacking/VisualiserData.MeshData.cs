using Engine;

public static partial class VisualiserData
{
    /// <summary>What many instances are drawn with: one mesh, one material per submesh.</summary>
    public sealed class MeshData
    {
        public Mesh? mesh;

        public Material[] materials = [];
    }
}
