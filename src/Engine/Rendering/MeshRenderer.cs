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
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }

        // Material n draws submesh n; a renderer without materials draws every submesh with the default one.
        var matrix = DrawBlended ? Transform.LocalToWorldMatrix * DrawBlend : Transform.LocalToWorldMatrix;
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
}
