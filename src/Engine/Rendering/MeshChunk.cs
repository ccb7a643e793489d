using System.Numerics;

namespace Engine;

/// <summary>
/// A part of a mesh small enough for 16-bit indices, ready for upload. Indices are in the backend's winding
/// (counter-clockwise front faces), the reverse of the engine's.
/// </summary>
internal sealed class MeshChunk
{
    public MeshChunk(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[]? colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public Color[]? Colors { get; }

    public ushort[] Indices { get; }

    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Splits a mesh into chunks of at most <paramref name="maxVertices"/> vertices, keeping whole triangles and
    /// their order; vertices shared by triangles of two chunks are copied into both.
    /// </summary>
    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices) => Split(mesh, 0, maxVertices);

    /// <summary>The chunks of one submesh.</summary>
    public static List<MeshChunk> Split(Mesh mesh, int subMesh, int maxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var triangles = mesh.GetTriangleSpan(subMesh);
        var hasNormals = normals.Length == vertices.Length;
        var hasUvs = uvs.Length == vertices.Length;
        var hasColors = colors.Length == vertices.Length && colors.Length > 0;

        var result = new List<MeshChunk>();
        var local = new int[vertices.Length];
        var stamp = new int[vertices.Length];
        var generation = 1;
        var used = new List<int>();
        var indices = new List<ushort>();

        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var needed = 0;
            for (var k = 0; k < 3; k++)
            {
                if (stamp[triangles[t + k]] != generation)
                {
                    needed++;
                }
            }

            if (used.Count + needed > maxVertices)
            {
                Flush();
            }

            // Front faces turn the other way in the backend's space.
            Add(triangles[t]);
            Add(triangles[t + 2]);
            Add(triangles[t + 1]);
        }

        Flush();
        return result;

        void Add(int vertex)
        {
            if (stamp[vertex] != generation)
            {
                stamp[vertex] = generation;
                local[vertex] = used.Count;
                used.Add(vertex);
            }

            indices.Add((ushort)local[vertex]);
        }

        void Flush()
        {
            if (indices.Count == 0)
            {
                return;
            }

            var n = used.Count;
            var p = new Vector3[n];
            var nn = new Vector3[n];
            var uv = new Vector2[n];
            var c = hasColors ? new Color[n] : null;
            var meshVertices = mesh.VertexSpan;
            for (var i = 0; i < n; i++)
            {
                var v = used[i];
                p[i] = meshVertices[v];
                nn[i] = hasNormals ? mesh.NormalSpan[v] : Vector3.UnitY;
                uv[i] = hasUvs ? mesh.UvSpan[v] : Vector2.Zero;
                if (c is not null)
                {
                    c[i] = mesh.ColorSpan[v];
                }
            }

            result.Add(new MeshChunk(p, nn, uv, c, [.. indices]));
            used.Clear();
            indices.Clear();
            generation++;
        }
    }
}
