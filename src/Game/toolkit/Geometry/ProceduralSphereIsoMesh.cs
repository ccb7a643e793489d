using System.Numerics;

namespace Tolm.Geometry;

/// <summary>
/// A unit sphere made from a subdivided octahedron whose points are interpolated along great circles. Every array is
/// allocated once at its final size. The fields hold the last build.
/// </summary>
public partial class ProceduralSphereIsoMesh
{
    /// <summary>The octahedron's corners: 0 up, 1 left, 2 back, 3 right, 4 forward, 5 down.</summary>
    public static readonly Vector3[] baseVertices = [Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY];

    /// <summary>Its twelve edges as pairs of corners.</summary>
    public static readonly int[] vertexPairs = [0, 1, 0, 2, 0, 3, 0, 4, 1, 2, 2, 3, 3, 4, 4, 1, 5, 1, 5, 2, 5, 3, 5, 4];

    /// <summary>Its eight faces as (side A, side B, bottom) edge indices; the sides start at the face's apex.</summary>
    public static readonly int[] edgeTriplets = [0, 1, 4, 1, 2, 5, 2, 3, 6, 3, 0, 7, 8, 9, 4, 9, 10, 5, 10, 11, 6, 11, 8, 7];

    public FixedSizeList<Vector3> vertices = new(0);
    public FixedSizeList<int> triangles = new(0);
    public FixedSizeList<Vector2> uvs = new(0);
    public int numDivisions;
    public int numVertsPerFace;

    /// <summary>
    /// 4d² + 8d + 6 vertices and 8(d + 1)² triangles for d = max(<paramref name="resolution"/>, 0), without normals
    /// (a mesh built from it should recalculate them).
    /// </summary>
    public virtual ProceduralMeshData BuildMesh(int resolution)
    {
        var d = Math.Max(resolution, 0);
        numDivisions = d;
        numVertsPerFace = (d + 2) * (d + 3) / 2;
        var vertexCount = (8 * numVertsPerFace) - (12 * d) - 18;
        vertices = new FixedSizeList<Vector3>(vertexCount);
        uvs = new FixedSizeList<Vector2>(vertexCount);
        triangles = new FixedSizeList<int>(24 * (d + 1) * (d + 1));

        vertices.AddRange(baseVertices);

        var edges = new Edge[vertexPairs.Length / 2];
        for (var e = 0; e < edges.Length; e++)
        {
            var start = vertexPairs[2 * e];
            var end = vertexPairs[(2 * e) + 1];
            var indices = new int[d + 2];
            indices[0] = start;
            for (var k = 1; k <= d; k++)
            {
                indices[k] = vertices.nextIndex;
                vertices.Add(MeshArguments.Slerp(baseVertices[start], baseVertices[end], k / (float)(d + 1)));
            }

            indices[d + 1] = end;
            edges[e] = new Edge(indices);
        }

        for (var f = 0; f < edgeTriplets.Length / 3; f++)
        {
            // The lower four faces are seen from the other side, so their winding turns round.
            CreateFace(edges[edgeTriplets[3 * f]], edges[edgeTriplets[(3 * f) + 1]], edges[edgeTriplets[(3 * f) + 2]], f >= 4);
        }

        for (var i = 0; i < vertices.items.Length; i++)
        {
            uvs.Add(PointToUV(MeshArguments.Normalised(vertices.items[i])));
        }

        return new ProceduralMeshData(vertices.items, triangles.items, uvs.items);
    }

    private void CreateFace(Edge sideA, Edge sideB, Edge bottom, bool reverse)
    {
        var d = numDivisions;
        var map = new FixedSizeList<int>(numVertsPerFace);
        map.Add(sideA.vertexIndices[0]);
        for (var i = 1; i <= d; i++)
        {
            map.Add(sideA.vertexIndices[i]);
            var from = vertices.items[sideA.vertexIndices[i]];
            var to = vertices.items[sideB.vertexIndices[i]];
            for (var k = 1; k <= i - 1; k++)
            {
                map.Add(vertices.nextIndex);
                vertices.Add(MeshArguments.Slerp(from, to, k / (float)i));
            }

            map.Add(sideB.vertexIndices[i]);
        }

        map.AddRange(bottom.vertexIndices);

        for (var r = 0; r <= d; r++)
        {
            var top = r * (r + 1) / 2;
            var below = (r + 1) * (r + 2) / 2;
            for (var c = 0; c <= 2 * r; c++)
            {
                if (c % 2 == 0)
                {
                    AddTriangle(map, top, below + 1, below, reverse);
                    top++;
                    below++;
                }
                else
                {
                    AddTriangle(map, top, below, top - 1, reverse);
                }
            }
        }
    }

    private void AddTriangle(FixedSizeList<int> map, int a, int b, int c, bool reverse)
    {
        triangles.Add(map.items[a]);
        triangles.Add(map.items[reverse ? c : b]);
        triangles.Add(map.items[reverse ? b : c]);
    }

    /// <summary>(longitude from −z over 2π, latitude over π + 0.5); the first lies in [−0.5, 0.5].</summary>
    public static Vector2 PointToUV(Vector3 p) => SphereCoordinates.PointToUV(p);

    /// <summary>Longitude (from −z) and latitude in radians.</summary>
    public static Vector2 PointToCoordinate(Vector3 p) => SphereCoordinates.PointToCoordinate(p);

    /// <summary>The point of a longitude measured from +z and a latitude: the inverse of <see cref="PointToCoordinate"/> with z mirrored.</summary>
    public static Vector3 CoordinateToPoint(Vector2 c) => SphereCoordinates.CoordinateToPoint(c);
}
