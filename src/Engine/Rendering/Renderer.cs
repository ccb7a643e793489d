using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything that draws at its object's pose: meshes, lines, trails, particles, world text.
/// Live renderers are known to the drawing stage, which asks each for its part of every camera pass.
/// </summary>
/// <remarks>
/// Material n draws submesh n. The shared materials may be shared with other renderers, so changing one changes them
/// all; <see cref="Material"/> and <see cref="Materials"/> are this renderer's own copies, made on first use.
/// </remarks>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private Material?[] sharedMaterials = [];

    [NonSerialized]
    private Material?[]? instanceMaterials;

    /// <summary>Changes whenever the materials drawn change, so kept draw records know they are stale.</summary>
    [NonSerialized]
    internal int MaterialsVersion;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            var materials = sharedMaterials.Length > 0 ? (Material?[])sharedMaterials.Clone() : new Material?[1];
            materials[0] = value;
            sharedMaterials = materials;
            instanceMaterials = null;
            MaterialsVersion++;
        }
    }

    /// <summary>One material per submesh, shared as given.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = (Material?[])value.Clone();
            instanceMaterials = null;
            MaterialsVersion++;
        }
    }

    /// <summary>This renderer's own first material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => Instance(0);
        set
        {
            EnsureInstances(Math.Max(1, sharedMaterials.Length));
            instanceMaterials![0] = value;
            MaterialsVersion++;
        }
    }

    /// <summary>This renderer's own materials, one per shared material, copied on first use.</summary>
    public Material[] Materials
    {
        get
        {
            var count = Math.Max(1, sharedMaterials.Length);
            var result = new Material[count];
            for (var i = 0; i < count; i++)
            {
                result[i] = Instance(i);
            }

            return result;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = [.. value];
            instanceMaterials = [.. value];
            MaterialsVersion++;
        }
    }

    /// <summary>The first material drawing uses: the renderer's own when it has one, else the shared one.</summary>
    public Material? ActiveMaterial => MaterialAt(0);

    public int MaterialCount => Math.Max(sharedMaterials.Length, instanceMaterials?.Length ?? 0);

    /// <summary>The nearest body at or above, for drawing between physics steps, and when it was looked for.</summary>
    [NonSerialized]
    internal Rigidbody? DrawSource;

    [NonSerialized]
    internal int DrawSourceHierarchy = -1;

    [NonSerialized]
    internal int DrawSourceBodies = -1;

    /// <summary>This frame's blend of the drawn pose (exact world matrix times it), when the body above interpolates.</summary>
    [NonSerialized]
    internal bool DrawBlended;

    [NonSerialized]
    internal Matrix4x4 DrawBlend;

    /// <summary>The world box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Tested against the frustum before the renderer is asked for its draws.</summary>
    internal virtual bool CullByBounds => false;

    /// <summary>Whether the world box meets the view; <paramref name="epoch"/> changes whenever the view does.</summary>
    internal virtual bool InView(in Frustum frustum, int epoch) => frustum.Intersects(Bounds);

    protected override void OnEnable() => RenderModule.Of(Engine).Register(this);

    protected override void OnDisable() => RenderModule.Of(Engine).Unregister(this);

    /// <summary>Adds what this renderer draws to one camera's pass.</summary>
    internal abstract void Collect(CameraPass pass);

    internal Material DrawMaterial
    {
        get
        {
            var material = ActiveMaterial;
            return material != null ? material : RenderModule.Of(Engine).DefaultMaterial;
        }
    }

    internal Material? MaterialAt(int index)
    {
        var own = instanceMaterials is not null && index < instanceMaterials.Length ? instanceMaterials[index] : null;
        if (own != null)
        {
            return own;
        }

        return index < sharedMaterials.Length ? sharedMaterials[index] : null;
    }

    private Material Instance(int index)
    {
        EnsureInstances(Math.Max(index + 1, sharedMaterials.Length));
        var instance = instanceMaterials![index];
        if (instance == null)
        {
            var shared = index < sharedMaterials.Length ? sharedMaterials[index] : null;
            instance = shared == null ? new Material() : new Material(shared);
            instance.Name += " (Instance)";
            instanceMaterials[index] = instance;
            MaterialsVersion++;
        }

        return instance;
    }

    private void EnsureInstances(int count)
    {
        if (instanceMaterials is null)
        {
            instanceMaterials = new Material?[count];
        }
        else if (instanceMaterials.Length < count)
        {
            Array.Resize(ref instanceMaterials, count);
        }
    }
}
