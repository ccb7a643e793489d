using System.Numerics;

namespace Engine;

/// <summary>
/// A triangle mesh built at run time: vertices, normals, texture coordinates, colours and 32-bit indices.
/// Drawing backends upload it when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : DataAsset
{
    [SerializeField]
    private Vector3[] vertices = [];
    [SerializeField]
    private Vector3[] normals = [];
    [SerializeField]
    private Vector2[] uv = [];
    [SerializeField]
    private Color[] colors = [];
    [SerializeField]
    private int[] triangles = [];

    // Where each submesh's indices start in the triangle list; the last runs to its end.
    [SerializeField]
    private int[] subMeshStarts = [0];

    [SerializeField]
    private Bounds bounds;

    [SerializeField]
    private BoneWeight[] boneWeights = [];

    [SerializeField]
    private Matrix4x4[] bindPoses = [];

    public Mesh()
    {
        Name = "Mesh";
    }

    /// <summary>Bumped on every change, so drawing knows when to upload again.</summary>
    public int Version { get; private set; }

    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set
        {
            normals = (Vector3[])value.Clone();
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            uv = (Vector2[])value.Clone();
            Changed();
        }
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set
        {
            colors = (Color[])value.Clone();
            Changed();
        }
    }

    /// <summary>
    /// Three indices per triangle, clockwise seen from the front (left-handed): every submesh's, in order.
    /// Setting them makes the mesh one submesh.
    /// </summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            Check(value);
            triangles = (int[])value.Clone();
            subMeshStarts = [0];
            Changed();
        }
    }

    /// <summary>How many index lists the mesh has, each drawn with its own material; new ones start empty.</summary>
    public int SubMeshCount
    {
        get => subMeshStarts.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var old = subMeshStarts.Length;
            if (value < old)
            {
                triangles = triangles[..subMeshStarts[value]];
            }

            var starts = new int[value];
            for (var i = 0; i < value; i++)
            {
                starts[i] = i < old ? subMeshStarts[i] : triangles.Length;
            }

            subMeshStarts = starts;
            Changed();
        }
    }

    /// <summary>Which bones move each vertex (empty, or one per vertex); read by <see cref="SkinnedMeshRenderer"/>.</summary>
    public BoneWeight[] BoneWeights
    {
        get => (BoneWeight[])boneWeights.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            boneWeights = (BoneWeight[])value.Clone();
            Changed();
        }
    }

    /// <summary>
    /// Per bone, the matrix from the mesh's space into that bone's space as they stood when bound: the mesh object's
    /// local-to-world followed by the bone's world-to-local.
    /// </summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])bindPoses.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bindPoses = (Matrix4x4[])value.Clone();
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => GetTriangleSpan(submesh).ToArray();

    public ReadOnlySpan<int> GetTriangleSpan(int submesh)
    {
        var (start, length) = SubMeshRange(submesh);
        return triangles.AsSpan(start, length);
    }

    /// <summary>Replaces one submesh's triangles, keeping the others.</summary>
    public void SetTriangles(int[] submeshTriangles, int submesh)
    {
        ArgumentNullException.ThrowIfNull(submeshTriangles);
        Check(submeshTriangles);
        var (start, length) = SubMeshRange(submesh);
        triangles = [.. triangles.AsSpan(0, start), .. submeshTriangles, .. triangles.AsSpan(start + length)];
        for (var i = submesh + 1; i < subMeshStarts.Length; i++)
        {
            subMeshStarts[i] += submeshTriangles.Length - length;
        }

        Changed();
    }

    /// <summary>Read-only views for drawing and physics, without copies.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertices;

    public ReadOnlySpan<Vector3> NormalSpan => normals;

    public ReadOnlySpan<Vector2> UvSpan => uv;

    public ReadOnlySpan<Color> ColorSpan => colors;

    public ReadOnlySpan<int> TriangleSpan => triangles;

    public ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeights;

    public ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        triangles = [];
        subMeshStarts = [0];
        boneWeights = [];
        bindPoses = [];
        Bounds = default;
        Changed();
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];

            // Clockwise front faces in a left-handed world: the face normal is (b - a) x (c - a).
            var n = Vector3.Cross(b - a, c - a);
            result[triangles[i]] += n;
            result[triangles[i + 1]] += n;
            result[triangles[i + 2]] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            result[i] = result[i].LengthSquared() > 0 ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        }

        normals = result;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    private (int Start, int Length) SubMeshRange(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshStarts.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(submesh), submesh, $"The mesh has {subMeshStarts.Length} submeshes.");
        }

        var start = subMeshStarts[submesh];
        var end = submesh + 1 < subMeshStarts.Length ? subMeshStarts[submesh + 1] : triangles.Length;
        return (start, end - start);
    }

    private void Check(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var index in value)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(value));
            }
        }

        if (value.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three indices each.", nameof(value));
        }
    }

    private void Changed() => Version++;
}
