/*
 * Poses and mesh data are built once on enable and then redrawn late in every frame, so a moved
 * transform or a newly assigned input field shows only after the next enable.
 */
using System.Numerics;
using Engine;

/// <summary>Exercises <see cref="VisualiserData"/>: <see cref="count"/> copies of one mesh at one pose, drawn instanced each frame.</summary>
public class VisualiserTest : Behaviour
{
    public Vector3 objectPosition;
    /// <summary>
    /// Used as the scale of the local matrix, so the default of zero collapses the mesh to a point.
    /// </summary>
    public Vector3 objectSize;

    /// <summary>Euler degrees.</summary>
    public Vector3 objectRotation;

    public Mesh? objectMesh;
    public Material[]? objectMaterials;
    public int count = 10;

    [NonSerialized]
    public VisualiserData.MeshData meshData = new();

    [NonSerialized]
    public List<VisualiserData.PositionData> positionData = [];

    protected override void OnEnable()
    {
        meshData.mesh = objectMesh;
        meshData.materials = objectMaterials ?? [];
        // Without this, a second enable with a count of 10 would draw 20 copies.
        positionData.Clear();
        var local = MatrixUtil.TRS(objectPosition, Rotations.Euler(objectRotation), objectSize);
        var world = MatrixUtil.TRS(Transform.Position, Transform.Rotation, Transform.LocalScale);
        // A count of zero or less leaves the list empty, and the render call then returns early.
        for (var i = 0; i < count; i++)
        {
            positionData.Add(new VisualiserData.PositionData { localMatrix = local, worldMatrix = world });
        }
    }

    protected override void LateUpdate() => VisualiserData.Render(meshData, positionData);
}
