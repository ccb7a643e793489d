using System.Numerics;

namespace Engine;

/// <summary>
/// Drawing from code. Calls made during a frame (usually in the late step) are drawn in that frame's camera passes,
/// by every camera whose culling mask has the layer, or by the one camera given. A submesh the mesh does not have
/// draws nothing.
/// </summary>
public static class Graphics
{
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, Camera? camera = null, int submeshIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        RenderModule.Current.QueueMesh(mesh, matrix, material, layer, camera, submeshIndex);
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer = 0, Camera? camera = null) =>
        DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera);

    /// <summary>Draws the mesh at the first <paramref name="count"/> matrices (all of them for -1) in one call.</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1, int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        if (count < 0 || count > matrices.Length)
        {
            count = matrices.Length;
        }

        DrawMeshInstanced(mesh, submeshIndex, material, matrices.AsSpan(0, count), layer, camera);
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, List<Matrix4x4> matrices, int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        DrawMeshInstanced(mesh, submeshIndex, material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(matrices), layer, camera);
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, ReadOnlySpan<Matrix4x4> matrices, int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (matrices.Length == 0)
        {
            return;
        }

        RenderModule.Current.QueueInstanced(mesh, submeshIndex, material, matrices, layer, camera);
    }
}
