using Engine;

/// <summary>Draws one mesh at many poses, instanced: one call per submesh with every pose.</summary>
/// <remarks>Main thread only.</remarks>
public static partial class VisualiserData
{
    // The matrix buffer is reused from frame to frame, one per engine.
    private static readonly EngineLocal<List<System.Numerics.Matrix4x4>> matrices = new(static () => []);

    /// <summary>Draws <paramref name="meshData"/> once per position, in order; nothing without a mesh or positions.</summary>
    public static void Render(MeshData meshData, List<PositionData> positions)
    {
        ArgumentNullException.ThrowIfNull(meshData);
        ArgumentNullException.ThrowIfNull(positions);
        var mesh = meshData.mesh;
        if (mesh == null || positions.Count == 0 || meshData.materials == null)
        {
            return;
        }

        var buffer = matrices.Value;
        buffer.Clear();
        foreach (var position in positions)
        {
            buffer.Add(MatrixUtil.Instance(position.worldMatrix, position.localMatrix));
        }

        for (var s = 0; s < meshData.materials.Length; s++)
        {
            Graphics.DrawMeshInstanced(mesh, s, meshData.materials[s], buffer);
        }
    }
}
