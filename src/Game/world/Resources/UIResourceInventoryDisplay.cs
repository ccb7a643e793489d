using Engine;
using Tolm.Core;

/// <summary>
/// The on-screen list of an inventory's displayed contents: a header with the total and the limit, and one row per
/// resource (every resource with a goal when goals are given, else those held).
/// </summary>
/// <remarks>Main thread only. It follows one inventory at a time and lets it go when shown another or destroyed.</remarks>
public partial class UIResourceInventoryDisplay : Behaviour
{
    private static readonly EngineLocal<UIResourceInventoryDisplay?> _instance = new();

    public UIResourceInventoryDisplayItem? listItem;

    public MaxItemsDisplayMode maxItemsDisplayMode = MaxItemsDisplayMode.CURRENT_AND_MAX;

    public string maxItemsPrefix = "";

    public string maxItemsSuffix = " MAX";

    public string maxItemsSeparator = "/";

    public Text? maxItemsDisplay;

    /// <summary>Whose inventory to show from the first frame.</summary>
    public GameCharacter? connectedCharacter;

    public EntityResourceInventory? inventory;

    /// <summary>The rows, keyed by the displayed quantity each shows.</summary>
    [NonSerialized]
    public Dictionary<ResourceQuantity, UIResourceInventoryDisplayItem> list = [];

    public List<ResourceQuantity>? targetAmounts;

    [NonSerialized]
    private EntityResourceInventory? subscribed;

    /// <summary>The list that woke last; kept per engine.</summary>
    public static UIResourceInventoryDisplay? instance
    {
        get
        {
            var list = _instance.Value;
            return list != null ? list : null;
        }

        set => _instance.Value = value;
    }

    /// <summary>Shows the inventory (with goals, or none) from now on, in place of any shown before.</summary>
    public void SetInventory(EntityResourceInventory? inventory, List<ResourceQuantity>? targetAmounts = null)
    {
        Unsubscribe();
        this.inventory = inventory;
        this.targetAmounts = targetAmounts;
        if (inventory != null)
        {
            inventory.onDisplayedContentsChanged += RebuildList;
            subscribed = inventory;
        }

        RebuildList();
    }

    public void MakeListItem(ResourceQuantity content, ResourceQuantity? target)
    {
        var row = Instantiate(listItem!);
        row.GameObject.SetActive(true);
        row.Transform.SetParent(listItem!.Transform.Parent, false);
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        list[content] = row;
        row.Refresh(content, target);
    }

    /// <summary>Writes the header, then makes the rows again when the displayed resources changed, else refreshes them.</summary>
    public void RebuildList()
    {
        if (inventory == null)
        {
            return;
        }

        if (maxItemsDisplay != null)
        {
            maxItemsDisplay.Value = maxItemsDisplayMode == MaxItemsDisplayMode.PREFIX_MAX_SUFFIX
                ? maxItemsPrefix + Format(inventory.totalItemsMax) + maxItemsSuffix
                : Format(inventory.totalDisplayedItems) + maxItemsSeparator + Format(inventory.totalItemsMax);
        }

        if (listItem == null)
        {
            return;
        }

        var shown = inventory.displayedContents;
        if (list.Keys.Any(q => !shown.Contains(q)) || shown.Any(q => !list.ContainsKey(q)))
        {
            foreach (var row in list.Values)
            {
                if (row != null)
                {
                    Destroy(row.GameObject);
                }
            }

            list.Clear();
            foreach (var quantity in shown)
            {
                if (targetAmounts != null)
                {
                    MakeListItem(quantity, TargetFor(quantity));
                }
                else if (quantity.amount > 0)
                {
                    MakeListItem(quantity, null);
                }
            }

            return;
        }

        foreach (var (quantity, row) in list)
        {
            row.Refresh(quantity, targetAmounts != null ? TargetFor(quantity) : null);
        }
    }

    protected override void Awake()
    {
        instance = this;
        if (listItem != null)
        {
            listItem.GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        if (connectedCharacter != null)
        {
            SetInventory(connectedCharacter.resourceInventory);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private static string Format(double value) => CurrencyUtil.Format(value, 2, "");

    private ResourceQuantity? TargetFor(ResourceQuantity quantity) =>
        targetAmounts!.Find(t => t.reference == quantity.reference);

    private void Unsubscribe()
    {
        // The bare reference: a destroyed inventory still holds the subscription.
        if (!ReferenceEquals(subscribed, null))
        {
            subscribed.onDisplayedContentsChanged -= RebuildList;
            subscribed = null;
        }
    }
}
