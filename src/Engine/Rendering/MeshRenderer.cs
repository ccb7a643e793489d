using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Draws a mesh at its object's pose with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    // The last world box, kept while neither the pose nor the mesh's box changes: a ground full of still decals
    // would otherwise redo every box every frame.
    [NonSerialized]
    private bool boundsCached;

    [NonSerialized]
    private int boundsVersion;

    [NonSerialized]
    private Mesh? boundsMesh;

    [NonSerialized]
    private Bounds boundsLocal;

    [NonSerialized]
    private Bounds boundsWorld;

    // Bumped whenever the world box is worked out again, so a kept frustum answer knows it is stale.
    [NonSerialized]
    private int boundsStamp;

    [NonSerialized]
    private int viewEpoch;

    [NonSerialized]
    private int viewBoundsStamp;

    [NonSerialized]
    private bool inView;

    // The draw records of the last frame and what they were made from. Sized for one submesh from the start, so a
    // pooled object that shows for the first time mid-game draws without allocating.
    [NonSerialized]
    private MeshDraw[] records = new MeshDraw[1];

    [NonSerialized]
    private Mesh? recordsMesh;

    [NonSerialized]
    private int recordsMeshVersion;

    [NonSerialized]
    private int recordsMaterials = -1;

    [NonSerialized]
    private int recordsLayer;

    [NonSerialized]
    private Matrix4x4 recordsMatrix;

    // What the last pass's answer was worked out from: while none of it changes, a still renderer draws the kept
    // records (or nothing) without reading its matrix or box again.
    [NonSerialized]
    private bool kept;

    [NonSerialized]
    private bool keptDraws;

    [NonSerialized]
    private int keptEpoch;

    [NonSerialized]
    private int keptTransformVersion;

    [NonSerialized]
    private int keptMeshVersion;

    [NonSerialized]
    private int keptMaterials;

    [NonSerialized]
    private int keptLayer;

    // The transform version seen in the last pass: one that moves every frame draws its new matrix straight into
    // the pass instead of writing its kept records first.
    [NonSerialized]
    private int lastTransformVersion;

    /// <summary>The world box around the mesh at the object's pose.</summary>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (mesh == null)
            {
                return new Bounds(t.Position, default);
            }

            var local = mesh.Bounds;
            if (!boundsCached || boundsVersion != t.Version || !ReferenceEquals(boundsMesh, mesh) || local != boundsLocal)
            {
                boundsWorld = local.Transformed(t.LocalToWorldMatrix);
                boundsLocal = local;
                boundsMesh = mesh;
                boundsVersion = t.Version;
                boundsCached = true;
                boundsStamp++;
            }

            return boundsWorld;
        }
    }

    internal override bool CullByBounds => true;

    /// <summary>The frustum's answer is kept while neither the view (its epoch) nor the world box changes.</summary>
    internal override bool InView(in Frustum frustum, int epoch)
    {
        if (mesh == null)
        {
            return base.InView(frustum, epoch);
        }

        if (DrawBlended)
        {
            // Drawn between physics steps: the box moves every frame, so it is not kept.
            viewEpoch = -1;
            return frustum.Intersects(mesh.Bounds.Transformed(Transform.LocalToWorldMatrix * DrawBlend));
        }

        var bounds = Bounds;
        if (viewEpoch != epoch || viewBoundsStamp != boundsStamp)
        {
            inView = frustum.Intersects(bounds);
            viewEpoch = epoch;
            viewBoundsStamp = boundsStamp;
        }

        return inView;
    }

    internal override void Collect(CameraPass pass)
    {
        kept = false;
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }

        AddDraws(pass, DrawBlended ? Transform.LocalToWorldMatrix * DrawBlend : Transform.LocalToWorldMatrix, keep: true);
    }

    /// <summary>The frustum test and the draws in one call, for the drawing stage's loop over every renderer.</summary>
    internal void CollectIfInView(CameraPass pass, in Frustum frustum, int epoch)
    {
        var m = mesh;
        if (EngineObject.IsNull(m))
        {
            kept = false;
            return;
        }

        if (DrawBlended)
        {
            kept = false;
            if (m.VertexCount == 0)
            {
                return;
            }

            // The drawn matrix serves both the test and the draws.
            viewEpoch = -1;
            var drawn = Transform.LocalToWorldMatrix * DrawBlend;
            if (frustum.Intersects(m.Bounds.Transformed(drawn)))
            {
                AddDraws(pass, drawn, keep: false);
            }

            return;
        }

        var t = Transform;
        var layer = GameObject.Layer;
        if (kept && keptEpoch == epoch && keptTransformVersion == t.Version && ReferenceEquals(boundsMesh, m) && keptMeshVersion == m.Version
            && m.Bounds == boundsLocal && keptMaterials == MaterialsVersion && keptLayer == layer)
        {
            if (keptDraws)
            {
                pass.Meshes.AddRange(records.AsSpan());
            }

            return;
        }

        var version = t.Version;
        var still = version == lastTransformVersion;
        lastTransformVersion = version;
        keptDraws = m.VertexCount != 0 && InView(frustum, epoch);
        var recordsHold = !keptDraws || AddDraws(pass, t.LocalToWorldMatrix, keep: still);
        (kept, keptEpoch, keptTransformVersion, keptMeshVersion, keptMaterials, keptLayer) = (recordsHold, epoch, version, m.Version, MaterialsVersion, layer);
    }

    /// <summary>
    /// Adds the draw records, kept from the frame before while nothing they hold has changed: a still renderer
    /// copies them as they are, one that moved only takes its new matrix. Without <paramref name="keep"/> a new
    /// matrix goes only into the pass, for a renderer that will have moved again by the next one. Answers whether
    /// the kept records now hold <paramref name="matrix"/>.
    /// </summary>
    private bool AddDraws(CameraPass pass, in Matrix4x4 matrix, bool keep)
    {
        var m = mesh!;
        var layer = GameObject.Layer;
        if (!ReferenceEquals(recordsMesh, m) || recordsMeshVersion != m.Version || recordsMaterials != MaterialsVersion || recordsLayer != layer)
        {
            // Material n draws submesh n; a renderer without materials draws every submesh with the default one.
            var materials = MaterialCount;
            var count = materials == 0 ? m.SubMeshCount : Math.Min(materials, m.SubMeshCount);
            if (records.Length != count)
            {
                records = new MeshDraw[count];
            }

            for (var s = 0; s < count; s++)
            {
                var material = MaterialAt(s);
                material = material != null ? material : RenderModule.Of(Engine).DefaultMaterial;
                records[s] = new MeshDraw(m, material, matrix, layer, this, s);
            }

            (recordsMesh, recordsMeshVersion, recordsMaterials, recordsLayer, recordsMatrix) = (m, m.Version, MaterialsVersion, layer, matrix);
        }
        else if (!keep)
        {
            var meshes = pass.Meshes;
            var start = meshes.Count;
            CollectionsMarshal.SetCount(meshes, start + records.Length);
            var added = CollectionsMarshal.AsSpan(meshes)[start..];
            for (var s = 0; s < added.Length; s++)
            {
                added[s] = records[s] with { Matrix = matrix };
            }

            return false;
        }
        else if (recordsMatrix != matrix)
        {
            for (var s = 0; s < records.Length; s++)
            {
                records[s] = records[s] with { Matrix = matrix };
            }

            recordsMatrix = matrix;
        }

        pass.Meshes.AddRange(records.AsSpan());
        return true;
    }
}
