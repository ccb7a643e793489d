using System.Numerics;

namespace Tolm.Geometry;

/// <summary>A unit sphere made from the six faces of a subdivided cube, each point pushed onto the sphere.</summary>
public class ProceduralSphereCubicMesh
{
    private static readonly Vector3[] FaceNormals = [Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>Six faces (up, down, left, right, forward, back) of (r + 1)² vertices and 2r² triangles each.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="resolution"/> is below 1.</exception>
    public virtual ProceduralMeshData BuildMesh(int resolution)
    {
        MeshArguments.RequireDivisions(resolution, nameof(resolution));
        var data = new ProceduralMeshData();
        foreach (var normal in FaceNormals)
        {
            data.AddMeshData(CreateFace(normal, resolution));
        }

        return data;
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="resolution"/> is below 1.</exception>
    public virtual ProceduralMeshData CreateFace(Vector3 normal, int resolution)
    {
        MeshArguments.RequireDivisions(resolution, nameof(resolution));
        var r = resolution;
        var axisA = new Vector3(normal.Y, normal.Z, normal.X);
        var axisB = Vector3.Cross(normal, axisA);
        var count = (r + 1) * (r + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uv = new Vector2[count];
        var triangles = new int[r * r * 6];
        var t = 0;
        for (var j = 0; j <= r; j++)
        {
            for (var k = 0; k <= r; k++)
            {
                var i = (j * (r + 1)) + k;
                var onCube = normal + (axisA * ((k / (float)r * 2) - 1)) + (axisB * ((j / (float)r * 2) - 1));
                var p = PointOnCubeToPointOnSphere(onCube);
                vertices[i] = p;
                normals[i] = MeshArguments.Normalised(p);
                uv[i] = PointToUV(p);
                if (j < r && k < r)
                {
                    triangles[t++] = i;
                    triangles[t++] = i + r + 2;
                    triangles[t++] = i + r + 1;
                    triangles[t++] = i;
                    triangles[t++] = i + 1;
                    triangles[t++] = i + r + 2;
                }
            }
        }

        return new ProceduralMeshData(vertices, triangles, normals, uv);
    }

    /// <summary>A point of the cube [−1, 1]³ moved onto the unit sphere, spreading the points more evenly than normalising.</summary>
    public static Vector3 PointOnCubeToPointOnSphere(Vector3 p)
    {
        var x2 = p.X * p.X;
        var y2 = p.Y * p.Y;
        var z2 = p.Z * p.Z;
        return new Vector3(
            p.X * MathF.Sqrt(1 - (y2 / 2) - (z2 / 2) + (y2 * z2 / 3)),
            p.Y * MathF.Sqrt(1 - (z2 / 2) - (x2 / 2) + (z2 * x2 / 3)),
            p.Z * MathF.Sqrt(1 - (x2 / 2) - (y2 / 2) + (x2 * y2 / 3)));
    }

    /// <summary>(longitude from −z over 2π, latitude over π + 0.5); the first lies in [−0.5, 0.5].</summary>
    public static Vector2 PointToUV(Vector3 p) => SphereCoordinates.PointToUV(p);

    /// <summary>Longitude (from −z) and latitude in radians.</summary>
    public static Vector2 PointToCoordinate(Vector3 p) => SphereCoordinates.PointToCoordinate(p);

    /// <summary>The point of a longitude measured from +z and a latitude: the inverse of <see cref="PointToCoordinate"/> with z mirrored.</summary>
    public static Vector3 CoordinateToPoint(Vector2 c) => SphereCoordinates.CoordinateToPoint(c);
}
