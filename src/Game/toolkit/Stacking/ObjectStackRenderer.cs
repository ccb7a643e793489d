using System.Numerics;
using Engine;

/// <summary>
/// Draws a stack of one mesh, instanced, late in every frame: the first <see cref="count"/> slots of an
/// X by Y by Z grid (<see cref="ObjectStackingUtil"/>), from a matrix array built when the component is enabled
/// (or every frame with <see cref="alwaysUpdate"/>, for a stack whose transform moves).
/// </summary>
/// <remarks>Main thread only. Fields changed directly take effect at the next rebuild; <see cref="SetStackSize"/> rebuilds at once.</remarks>
public class ObjectStackRenderer : Behaviour
{
    /// <summary>Items to draw (the stack count).</summary>
    public int count = 1;

    public ObjectStackingUtil.StackMode stackMode = ObjectStackingUtil.StackMode.UPWARDS_SIDEWAYS_BACKWARDS;

    /// <summary>The grid's X, Y and Z counts.</summary>
    public Vector3Int stackSize = Vector3Int.One;

    /// <summary>Gap added to each object size.</summary>
    public Vector3 stackPadding = Vector3.Zero;

    public Vector3 objectSize = Vector3.Zero;

    /// <summary>Extra rotation of each object, Euler degrees.</summary>
    public Vector3 objectRotation = Vector3.Zero;

    public Vector3 objectScale = Vector3.One;

    public Mesh? objectMesh;

    /// <summary>One material per submesh.</summary>
    public Material[]? objectMaterials;

    public bool alwaysUpdate;

    /// <summary>One matrix per slot of the grid.</summary>
    [NonSerialized]
    public Matrix4x4[]? matrixCache;

    public int maxItems => stackSize.X * stackSize.Y * stackSize.Z;

    public void SetStackSize(Vector3Int size)
    {
        stackSize = size;
        RefreshMatrixCache();
    }

    public void SetCount(int newCount) => count = newCount;

    public void RefreshMatrixCache()
    {
        var slots = Math.Max(0, maxItems);
        if (matrixCache == null || matrixCache.Length != slots)
        {
            matrixCache = new Matrix4x4[slots];
        }

        var transform = Transform;
        var rotation = transform.Rotation * Rotations.Euler(objectRotation);
        for (var i = 0; i < slots; i++)
        {
            var position = transform.TransformPoint(ObjectStackingUtil.GetObjectPositon(i + 1, stackSize, objectSize, stackPadding, stackMode));
            matrixCache[i] = MatrixUtil.TRS(position, rotation, objectScale);
        }
    }

    protected override void OnEnable() => RefreshMatrixCache();

    protected override void LateUpdate()
    {
        if (objectMaterials == null)
        {
            return;
        }

        if (alwaysUpdate)
        {
            RefreshMatrixCache();
        }

        if (count < 0 || objectMesh == null || matrixCache == null)
        {
            return;
        }

        var drawn = Math.Min(Math.Min(count, maxItems), matrixCache.Length);
        if (drawn == 0)
        {
            return;
        }

        for (var s = 0; s < objectMaterials.Length; s++)
        {
            Graphics.DrawMeshInstanced(objectMesh, s, objectMaterials[s], matrixCache, drawn);
        }
    }
}
