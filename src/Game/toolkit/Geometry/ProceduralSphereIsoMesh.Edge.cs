namespace Tolm.Geometry;

public partial class ProceduralSphereIsoMesh
{
    /// <summary>The vertex indices along one edge, from its first corner to its second, corners included.</summary>
    public sealed class Edge
    {
        public int[] vertexIndices;

        public Edge(int[] vertexIndices)
        {
            this.vertexIndices = vertexIndices;
        }
    }
}
