using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// Draws the resources a character carries as a grid of models on its back, one per unit, following the displayed
/// contents so the stack grows and shrinks with the flying models. Nothing is a scene object: plain records, drawn
/// late in every frame.
/// </summary>
/// <remarks>
/// Main thread only. Beyond the capacity each resource shows about its share of it (the share rule can show one model
/// over a share). Every fill gives all records back to a pool warmed to the capacity before taking them again, so a
/// fill allocates nothing.
/// </remarks>
public partial class ResourceInventoryDisplay : Behaviour
{
    private const float ItemSize = 0.3f;
    private const float ModelSize = 0.4f;

    public ObjectStackingUtil.StackMode stackMode = ObjectStackingUtil.StackMode.UPWARDS_SIDEWAYS_BACKWARDS;

    public int columns = 3;

    public int rows = 2;

    public int stacks = 12;

    public Vector3 spacing = new(0.2f, 0.2f, 0.2f);

    public EntityResourceInventory? inventory;

    public Camera? camera;

    [NonSerialized]
    public ObjectPool<RenderData>? renderDataPool;

    [NonSerialized]
    public List<RenderData>? inventoryRenderData;

    /// <summary>Most guide spheres an editor would draw; nothing at run time reads it.</summary>
    public int maximumGuides = 100;

    [NonSerialized]
    private int slot = 1;

    [NonSerialized]
    private int count;

    [NonSerialized]
    private int share;

    [NonSerialized]
    private int index;

    [NonSerialized]
    private double total;

    // The inventory whose changes drive the fill now; an earlier one is let go before a new one is shown.
    [NonSerialized]
    private EntityResourceInventory? subscribed;

    [NonSerialized]
    private Action? fill;

    // The renderer hands out a copy of its materials on every read; one copy per backpack model keeps the fill free of allocations.
    [NonSerialized]
    private readonly Dictionary<MeshRenderer, Material[]> materialsByRenderer = [];

    public int capacity => rows * stacks * columns;

    /// <summary>Shows the inventory from now on, in place of any shown before, and fills the stack once.</summary>
    public void SetInventory(EntityResourceInventory? inventory)
    {
        Unsubscribe();
        this.inventory = inventory;
        Subscribe();
        RebuildRenderData();
    }

    /// <summary>
    /// Refills the records from the inventory's displayed contents: each resource in turn, one model per displayed
    /// unit, up to its share when the real total exceeds the capacity, and never more than the capacity in all.
    /// </summary>
    public void RebuildRenderData()
    {
        EnsureRecords();
        slot = 1;
        foreach (var record in inventoryRenderData!)
        {
            renderDataPool!.Return(record);
        }

        inventoryRenderData.Clear();
        if (inventory == null)
        {
            return;
        }

        var cap = capacity;
        total = inventory.totalItems;
        foreach (var quantity in inventory.displayedContents)
        {
            count = 0;
            share = (int)Math.Truncate(quantity.amount);
            if (total > cap)
            {
                share = (int)Math.Floor((float)quantity.amount / total * cap);
            }

            for (index = 0; quantity.amount > index; index++)
            {
                if (inventoryRenderData.Count >= cap)
                {
                    return;
                }

                if (count > share)
                {
                    break;
                }

                var record = renderDataPool!.Take();
                Fill(record, quantity.reference);
                inventoryRenderData.Add(record);
                slot++;
                count++;
            }
        }
    }

    protected override void Awake() => EnsureRecords();

    protected override void Start()
    {
        camera = CameraUtility.mainCamera;
        var character = GameObject.GetComponentInParent<GameCharacter>(true);
        if (character != null)
        {
            SetInventory(character.resourceInventory);
        }
    }

    // Changes made while switched off were missed, so coming back refills as well.
    protected override void OnEnable()
    {
        if (inventory != null && subscribed == null)
        {
            Subscribe();
            RebuildRenderData();
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void LateUpdate()
    {
        if (inventoryRenderData == null || inventoryRenderData.Count == 0)
        {
            return;
        }

        var transform = Transform;
        var rotation = transform.Rotation;
        var up = transform.Up;
        var forward = transform.Forward;
        var right = transform.Right;
        foreach (var record in inventoryRenderData)
        {
            if (!record.draw || record.mesh == null || record.materials == null)
            {
                continue;
            }

            var position = transform.TransformPoint(record.position) + (up * record.offset.Y) + (forward * record.offset.Z) + (right * record.offset.X);
            var matrix = MatrixUtil.TRS(position, rotation * record.rotation, record.scale);
            for (var m = 0; m < record.materials.Length; m++)
            {
                Graphics.DrawMesh(record.mesh, matrix, record.materials[m], 0, camera, m);
            }
        }
    }

    private void Fill(RenderData record, ResourceReference type)
    {
        var resource = type.data;
        var model = resource != null ? resource.backpackModel : null;
        var renderer = model != null ? model.GetComponentInChildren<MeshRenderer>(true) : null;
        var modelScale = resource != null ? resource.backpackModelScale : 1;
        record.type = type;
        record.mesh = renderer != null ? renderer.Mesh : null;
        record.materials = renderer != null ? MaterialsOf(renderer) : null;
        record.position = ObjectStackingUtil.GetObjectPositon(
            slot, new Vector3Int(rows, stacks, columns), new Vector3(ItemSize * modelScale), spacing, stackMode);
        record.offset = resource != null ? resource.backpackModelOffset : Vector3.Zero;
        record.rotation = Rotations.Euler(resource != null ? resource.backpackModelRotation : Vector3.Zero);
        record.scale = (record.mesh != null ? FitToSize(record.mesh, ModelSize) : Vector3.One) * modelScale;
        record.draw = true;
    }

    /// <summary>The uniform scale that makes the mesh's largest side the size; an empty mesh keeps its size.</summary>
    private static Vector3 FitToSize(Mesh mesh, float size)
    {
        var sides = mesh.Bounds.Size;
        var largest = Math.Max(sides.X, Math.Max(sides.Y, sides.Z));
        return largest > 0 ? new Vector3(size / largest) : Vector3.One;
    }

    private Material[] MaterialsOf(MeshRenderer renderer)
    {
        if (!materialsByRenderer.TryGetValue(renderer, out var materials))
        {
            materials = BaseFXManager.SharedMaterialsOf(renderer);
            materialsByRenderer[renderer] = materials;
        }

        return materials;
    }

    private void EnsureRecords()
    {
        if (inventoryRenderData != null)
        {
            return;
        }

        var cap = Math.Max(capacity, 0);
        inventoryRenderData = new List<RenderData>(cap);
        renderDataPool = new ObjectPool<RenderData>(static () => new RenderData(), cap);
    }

    private void Subscribe()
    {
        if (inventory == null)
        {
            return;
        }

        fill ??= RebuildRenderData;
        inventory.onDisplayedContentsChanged += fill;
        subscribed = inventory;
    }

    private void Unsubscribe()
    {
        // The bare reference: a destroyed inventory still holds the subscription.
        if (!ReferenceEquals(subscribed, null))
        {
            subscribed.onDisplayedContentsChanged -= fill;
            subscribed = null;
        }
    }
}
