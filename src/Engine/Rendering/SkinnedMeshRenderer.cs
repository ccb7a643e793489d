using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows the bones its <see cref="Mesh.BoneWeights"/> name, by how far
/// each bone has moved from its bind pose (<see cref="Mesh.BindPoses"/>). The pose is worked out on the CPU into a
/// mesh of this renderer's own, in its object's space, again only when a bone, the object or the mesh has changed.
/// </summary>
/// <remarks>
/// Main thread only. An influence whose bone is missing, destroyed or has no bind pose is left out and the other
/// influences of the vertex share its weight; a vertex left with none stays where the mesh has it. Normals follow
/// the bones' rotation and scale, renormalised (exact for rotations and uniform scale).
/// </remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? sharedMesh;

    [SerializeField]
    private Transform?[] bones = [];

    // The posed mesh that is drawn, and what it was posed from.
    [NonSerialized]
    private Mesh? posed;

    [NonSerialized]
    private Mesh? posedFrom;

    [NonSerialized]
    private int posedMeshVersion;

    [NonSerialized]
    private int posedOwnVersion;

    [NonSerialized]
    private Transform?[] posedBones = [];

    [NonSerialized]
    private int[] posedBoneVersions = [];

    /// <summary>The mesh at rest, with its bone weights and bind poses; shared, never changed by drawing.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>The bones, in the order the mesh's bone indices and bind poses count them.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            bones = (Transform?[])value.Clone();
        }
    }

    /// <summary>The world box around the mesh in its current pose.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = Pose();
            return mesh != null ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
        }
    }

    internal override bool CullByBounds => true;

    /// <summary>
    /// Fills <paramref name="mesh"/> with the current pose, in this renderer's object's space: vertices, normals,
    /// texture coordinates, colours and every submesh's triangles; no bone weights, so it draws as it stands.
    /// Without a shared mesh it is left empty.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        var source = Pose();
        if (source == null)
        {
            return;
        }

        mesh.Vertices = source.Vertices;
        mesh.Normals = source.Normals;
        mesh.Uv = source.Uv;
        mesh.Colors = source.Colors;
        mesh.SubMeshCount = source.SubMeshCount;
        for (var s = 0; s < source.SubMeshCount; s++)
        {
            mesh.SetTriangles(source.GetTriangles(s), s);
        }

        mesh.Bounds = source.Bounds;
    }

    internal override void Collect(CameraPass pass)
    {
        var mesh = Pose();
        if (mesh == null)
        {
            return;
        }

        // Material n draws submesh n; without materials every submesh draws with the default one.
        var matrix = Transform.LocalToWorldMatrix;
        var materials = MaterialCount;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            if (materials == 0 || s < materials)
            {
                var material = MaterialAt(s);
                material = material != null ? material : RenderModule.Of(Engine).DefaultMaterial;
                pass.Meshes.Add(new MeshDraw(mesh, material, matrix, GameObject.Layer, this, s));
            }
        }
    }

    protected override void OnDestroy()
    {
        // The posed mesh is this renderer's alone; destroying it lets the backend free its upload.
        if (posed != null)
        {
            DestroyImmediate(posed);
        }

        posed = null;
    }

    /// <summary>The posed mesh, worked out again when anything it depends on has moved; nothing without a mesh.</summary>
    private Mesh? Pose()
    {
        var source = sharedMesh;
        if (source == null || source.VertexCount == 0)
        {
            return null;
        }

        var fresh = posed == null || !ReferenceEquals(posedFrom, source) || posedMeshVersion != source.Version;
        if (!fresh && !PoseMoved())
        {
            return posed;
        }

        if (posed == null)
        {
            posed = new Mesh();
        }

        posed.Name = source.Name + " (posed)";
        var positions = source.Vertices;
        var normals = source.Normals;
        Skin(source, positions, normals);
        if (fresh)
        {
            posed.Clear();
            posed.Vertices = positions;
            posed.Uv = source.Uv;
            posed.Colors = source.Colors;
            posed.SubMeshCount = source.SubMeshCount;
            for (var s = 0; s < source.SubMeshCount; s++)
            {
                posed.SetTriangles(source.GetTriangles(s), s);
            }
        }
        else
        {
            posed.Vertices = positions;
        }

        posed.Normals = normals;
        posed.RecalculateBounds();
        Remember(source);
        return posed;
    }

    private void Skin(Mesh source, Vector3[] positions, Vector3[] normals)
    {
        var weights = source.BoneWeightSpan;
        if (weights.Length != positions.Length)
        {
            return;
        }

        // Each bone's move from its bind pose, ending in this object's space.
        var bindPoses = source.BindPoseSpan;
        var toLocal = Transform.WorldToLocalMatrix;
        var skin = new Matrix4x4[bindPoses.Length];
        var present = new bool[bindPoses.Length];
        for (var b = 0; b < bindPoses.Length; b++)
        {
            var bone = b < bones.Length ? bones[b] : null;
            if (bone != null)
            {
                skin[b] = bindPoses[b] * bone.LocalToWorldMatrix * toLocal;
                present[b] = true;
            }
        }

        var hasNormals = normals.Length == positions.Length;
        for (var v = 0; v < positions.Length; v++)
        {
            var w = weights[v];
            var blend = default(Matrix4x4);
            var total = 0f;
            Add(w.BoneIndex0, w.Weight0);
            Add(w.BoneIndex1, w.Weight1);
            Add(w.BoneIndex2, w.Weight2);
            Add(w.BoneIndex3, w.Weight3);
            if (total <= 0)
            {
                continue;
            }

            blend *= 1 / total;
            positions[v] = Vector3.Transform(positions[v], blend);
            if (hasNormals)
            {
                var n = Vector3.TransformNormal(normals[v], blend);
                normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : normals[v];
            }

            void Add(int index, float weight)
            {
                if (weight > 0 && (uint)index < (uint)present.Length && present[index])
                {
                    blend += skin[index] * weight;
                    total += weight;
                }
            }
        }
    }

    private bool PoseMoved()
    {
        if (posedOwnVersion != Transform.Version || posedBones.Length != bones.Length)
        {
            return true;
        }

        for (var b = 0; b < bones.Length; b++)
        {
            if (!ReferenceEquals(posedBones[b], bones[b]) || posedBoneVersions[b] != Stamp(bones[b]))
            {
                return true;
            }
        }

        return false;
    }

    private void Remember(Mesh source)
    {
        posedFrom = source;
        posedMeshVersion = source.Version;
        posedOwnVersion = Transform.Version;
        if (posedBones.Length != bones.Length)
        {
            posedBones = new Transform?[bones.Length];
            posedBoneVersions = new int[bones.Length];
        }

        for (var b = 0; b < bones.Length; b++)
        {
            posedBones[b] = bones[b];
            posedBoneVersions[b] = Stamp(bones[b]);
        }
    }

    // A bone's pose version, or -1 while it is missing or destroyed, so its loss is a change once, not every frame.
    private static int Stamp(Transform? bone) => bone != null ? bone.Version : -1;
}
