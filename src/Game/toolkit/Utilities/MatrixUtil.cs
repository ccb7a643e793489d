using System.Numerics;

/// <summary>Pose matrices in the engine's row-vector form: scale first, then rotation, then translation.</summary>
public static class MatrixUtil
{
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The instance pose of a model placed at <paramref name="local"/> relative to a point posed at <paramref name="world"/>
    /// (the local pose applies first).
    /// </summary>
    public static Matrix4x4 Instance(Matrix4x4 world, Matrix4x4 local) => local * world;
}
