using System.Numerics;
using Engine;

/// <summary>
/// Where the n-th item of a stack sits in an X by Y by Z grid: layers grow upwards from zero, while rows along the
/// forward axis (X of them) and along the right axis (Z of them) are centred on the origin by alternating sides.
/// </summary>
/// <remarks>Main thread only for <see cref="RenderStack"/>; the position is pure.</remarks>
public static partial class ObjectStackingUtil
{
    /// <summary>The local position of item <paramref name="count"/> (1-based); zero when the grid has no room for it.</summary>
    public static Vector3 GetObjectPositon(int count, Vector3Int stackSize, Vector3 objectSize, Vector3 sizePadding, StackMode stackMode)
    {
        // Product in 64 bits so that a large grid cannot wrap round to a small one.
        if ((long)stackSize.X * stackSize.Y * stackSize.Z < count || count < 1)
        {
            return Vector3.Zero;
        }

        var c = count - 1;
        int up, forward, right;
        if (stackMode == StackMode.SIDEWAYS_BACKWARDS_UPWARDS)
        {
            forward = c % stackSize.X;
            right = c / stackSize.X % stackSize.Z;
            up = c / stackSize.X / stackSize.Z;
        }
        else
        {
            up = c % stackSize.Y;
            forward = c / stackSize.Y % stackSize.X;
            right = c / stackSize.Y / stackSize.X;
        }

        return new Vector3(
            (objectSize.X + sizePadding.X) * AlternatingOffset(right),
            (objectSize.Y + sizePadding.Y) * up,
            (objectSize.Z + sizePadding.Z) * AlternatingOffset(forward));
    }

    /// <summary>Draws items 1 to <paramref name="count"/> one call each (no instancing), for <paramref name="camera"/> only.</summary>
    public static void RenderStack(
        Camera? camera,
        Transform transform,
        Mesh mesh,
        Material[] materials,
        int count,
        Vector3Int stackSize,
        Vector3 objectSize,
        Vector3 sizePadding,
        StackMode stackMode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(materials);
        var rotation = transform.Rotation;
        var scale = transform.LocalScale;
        for (var i = 1; i <= count; i++)
        {
            var position = transform.TransformPoint(GetObjectPositon(i, stackSize, objectSize, sizePadding, stackMode));
            var matrix = MatrixUtil.TRS(position, rotation, scale);
            for (var s = 0; s < materials.Length; s++)
            {
                Graphics.DrawMesh(mesh, matrix, materials[s], 0, camera, s);
            }
        }
    }

    /// <summary>0, +1, -1, +2, -2, ... for k = 0, 1, 2, 3, 4, ...</summary>
    internal static int AlternatingOffset(int k)
    {
        var steps = (k + 1) / 2;
        return k % 2 == 1 ? steps : -steps;
    }
}
