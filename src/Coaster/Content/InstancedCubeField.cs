/*
 * Rebuilds one world matrix per cube in LateUpdate and hands the whole array to a single instanced
 * draw, so no cube needs a GameObject. Awake supplies the mesh and material, and the same array is
 * overwritten each frame.
 */
using System.Numerics;
using Engine;

namespace Coaster.Content;

/// <summary>1,000 small cubes in a 40 x 25 grid, waving, drawn with one instanced call each frame.</summary>
public sealed class InstancedCubeField : Behaviour
{
    public const int Columns = 40;
    public const int Rows = 25;

    public float spacing = 0.42f;
    public float size = 0.28f;

    private readonly Matrix4x4[] matrices = new Matrix4x4[Columns * Rows];
    private Mesh? mesh;
    private Material? material;

    public int Count => matrices.Length;

    protected override void Awake()
    {
        mesh = Primitives.GetMesh(PrimitiveType.Cube);
        material = new Material(new Color(0.95f, 0.6f, 0.25f)) { Name = "Field" };
    }

    protected override void LateUpdate()
    {
        if (mesh == null || material == null)
        {
            return;
        }

        var origin = Transform.Position;
        var t = Time.GameTime;
        var scale = Matrix4x4.CreateScale(size);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // The grid is centred on the origin: at the default spacing, column 0 gives -19.5
                // * 0.42 = -8.19 and column 39 gives +8.19.
                var x = (column - ((Columns - 1) / 2f)) * spacing;
                var z = (row - ((Rows - 1) / 2f)) * spacing;
                // The centre's height runs from size / 2 to size / 2 + 0.5, so the lowest cubes
                // rest at the origin's level.
                var y = (size / 2) + (0.25f * (1 + MathF.Sin((t * 2.5f) + (x * 0.8f) + (z * 0.6f))));
                matrices[(row * Columns) + column] = scale * Matrix4x4.CreateTranslation(origin + new Vector3(x, y, z));
            }
        }

        Graphics.DrawMeshInstanced(mesh, 0, material, matrices);
    }
}
