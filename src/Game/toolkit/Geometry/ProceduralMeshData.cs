using System.Numerics;
using Engine;

namespace Tolm.Geometry;

/// <summary>
/// Vertex, normal, texture-coordinate and index arrays of a mesh built in code: merged with others, displaced along
/// the normals by a texture's red channel, and turned into an engine mesh.
/// </summary>
/// <remarks>Main thread only where it makes engine meshes. The arrays given to a constructor are taken, not copied.</remarks>
public sealed class ProceduralMeshData
{
    public Vector3[] vertices;
    public Vector3[] normals;
    public Vector2[] uv;
    public int[] triangles;

    /// <summary>Whether the four copies below are current; a merge makes them stale.</summary>
    public bool hasCachedCopy;

    public Vector3[] _vertices = [];
    public Vector3[] _normals = [];
    public Vector2[] _uv = [];
    public int[] _triangles = [];

    public ProceduralMeshData()
        : this([], [], [], [])
    {
    }

    public ProceduralMeshData(Vector3[] vertices, int[] triangles)
        : this(vertices, triangles, [], [])
    {
    }

    public ProceduralMeshData(Vector3[] vertices, int[] triangles, Vector2[] uv)
        : this(vertices, triangles, [], uv)
    {
    }

    public ProceduralMeshData(Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uv)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        this.vertices = vertices;
        this.triangles = triangles;
        this.normals = normals;
        this.uv = uv;
    }

    public void AddMeshData(ProceduralMeshData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        AddMeshData(other.vertices, other.triangles, other.normals, other.uv);
    }

    /// <summary>
    /// Appends another mesh's arrays; its indices are shifted past this mesh's vertices in a copy, so the caller's
    /// array (often another mesh's own) keeps its values.
    /// </summary>
    public void AddMeshData(Vector3[] vertices, int[] triangles, Vector3[] normals, Vector2[] uv)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uv);
        var offset = this.vertices.Length;
        var shifted = new int[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            shifted[i] = triangles[i] + offset;
        }

        this.vertices = [.. this.vertices, .. vertices];
        this.triangles = [.. this.triangles, .. shifted];
        this.normals = [.. this.normals, .. normals];
        this.uv = [.. this.uv, .. uv];
        hasCachedCopy = false;
    }

    /// <summary>Moves every vertex along its normal by the texture's red channel times <paramref name="height"/>, in place.</summary>
    /// <exception cref="InvalidOperationException">A vertex lacks a normal or a texture coordinate.</exception>
    public void ApplyDisplacementMap(Texture2D texture, float height = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RequireNormalsAndUv();
        for (var i = 0; i < vertices.Length; i++)
        {
            var h = SampleRed(texture, uv[i], 0.1f, 0.9f);
            vertices[i] += normals[i] * h * height;
        }
    }

    /// <summary>A new engine mesh of these arrays, one sub-mesh; normals recalculated by the engine when asked.</summary>
    public Mesh BuildMesh(bool recalculateNormals = true) => Build(vertices, normals, uv, triangles, recalculateNormals);

    /// <summary>
    /// A new engine mesh displaced from the undisplaced vertices, which stay as they are, so every call starts from
    /// the same base. The copies it displaces are made once and kept until the next merge.
    /// </summary>
    /// <exception cref="InvalidOperationException">A vertex lacks a normal or a texture coordinate.</exception>
    public Mesh BuildDisplacedMesh(Texture2D texture, float height = 1f, bool recalculateNormals = true)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RequireNormalsAndUv();
        if (!hasCachedCopy)
        {
            _vertices = (Vector3[])vertices.Clone();
            _normals = (Vector3[])normals.Clone();
            _uv = (Vector2[])uv.Clone();
            _triangles = (int[])triangles.Clone();
            hasCachedCopy = true;
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            var h = SampleRed(texture, uv[i], 0.01f, 0.99f);
            _vertices[i] = vertices[i] + (_normals[i] * h * height);
        }

        return Build(_vertices, _normals, _uv, _triangles, recalculateNormals);
    }

    private static float SampleRed(Texture2D texture, Vector2 at, float min, float max) =>
        texture.GetPixelBilinear(Math.Clamp(at.X, min, max), Math.Clamp(at.Y, min, max)).R;

    private static Mesh Build(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, bool recalculateNormals)
    {
        // A merge of meshes with and without normals (or texture coordinates) leaves counts the engine cannot pair up.
        RequireOnePerVertex(normals.Length, vertices.Length, "normals");
        RequireOnePerVertex(uv.Length, vertices.Length, "texture coordinates");
        var mesh = new Mesh { Vertices = vertices, Triangles = triangles };
        if (normals.Length > 0)
        {
            mesh.Normals = normals;
        }

        if (uv.Length > 0)
        {
            mesh.Uv = uv;
        }

        if (recalculateNormals)
        {
            mesh.RecalculateNormals();
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    private static void RequireOnePerVertex(int count, int vertexCount, string what)
    {
        if (count != 0 && count != vertexCount)
        {
            throw new InvalidOperationException($"The mesh has {count} {what} for {vertexCount} vertices; it needs one per vertex or none.");
        }
    }

    private void RequireNormalsAndUv()
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
        {
            throw new InvalidOperationException(
                $"Displacement needs a normal and a texture coordinate for every vertex; the mesh has {vertices.Length} vertices, {normals.Length} normals and {uv.Length} texture coordinates.");
        }
    }
}
