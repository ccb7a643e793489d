using System.Numerics;

namespace Tolm.Geometry;

/// <summary>Builds a flat rectangle subdivided into a grid of quads, two triangles each.</summary>
public sealed class ProceduralPlaneMesh
{
    /// <summary>
    /// A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, facing <paramref name="up"/>, its
    /// width along <paramref name="xAxis"/>: (dx + 1) × (dy + 1) vertices row by row and 2 × dx × dy triangles.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A division count is below 1.</exception>
    public ProceduralMeshData BuildMesh(Vector3 center, Vector3 up, Vector3 xAxis, Vector2 size, (int x, int y) divisions)
    {
        var dx = divisions.x;
        var dy = divisions.y;
        MeshArguments.RequireDivisions(dx, nameof(divisions));
        MeshArguments.RequireDivisions(dy, nameof(divisions));

        var u = MeshArguments.Normalised(up);
        var x = MeshArguments.Normalised(xAxis);
        var z = Vector3.Cross(u, x);
        var stepX = size.X / dx;
        var stepZ = size.Y / dy;
        var origin = center - (z * size.Y * 0.5f) - (x * size.X * 0.5f);

        var count = (dx + 1) * (dy + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        for (var i = 0; i <= dy; i++)
        {
            for (var j = 0; j <= dx; j++)
            {
                var index = (i * (dx + 1)) + j;
                vertices[index] = origin + (x * (stepX * j)) + (z * (stepZ * i));
                uv[index] = new Vector2(j / (float)dx, i / (float)dy);
                normals[index] = u;
            }
        }

        var triangles = new int[dx * dy * 6];
        var t = 0;
        for (var i = 0; i < dy; i++)
        {
            for (var j = 0; j < dx; j++)
            {
                var a = (i * (dx + 1)) + j;
                var b = a + 1;
                var c = a + dx + 1;
                var d = c + 1;
                triangles[t++] = d;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = d;
                triangles[t++] = c;
                triangles[t++] = a;
            }
        }

        return new ProceduralMeshData(vertices, triangles, normals, uv);
    }
}
