using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

/// <summary>
/// The equipped items, in named slots ("weapon" holds the weapon), and the sum of their stats, which the character
/// combines into its own. Equipping never saves: the record reaches storage when the owner saves for another reason.
/// </summary>
/// <remarks>
/// Main thread only. At start the saved slots are restored, the defaults fill the slots the record left empty once the
/// character's animation is known, and every item then equipped hears <see cref="EquipableItem.OnEquip"/> once.
/// </remarks>
public partial class CharacterEquipment : CharacterEntityModule
{
    /// <summary>What every character of this kind starts with; the items are templates, each equipped as a fresh copy.</summary>
    public List<EquipmentSlot> defaultEquipment = [];

    public Action<GameEquipableItem>? onItemEquipped;
    public Action<GameEquipableItem>? onItemDequipped;

    /// <summary>The sum of the equipped items' stats, combined into the character's stats.</summary>
    [NonSerialized]
    public StatCollection stats = new();

    /// <summary>What is equipped, in the order the slots were filled.</summary>
    [NonSerialized]
    public List<EquipmentSlot> slots = [];

    // Items that heard OnEquip before the first-frame step, which must not tell them again.
    [NonSerialized]
    private readonly List<GameEquipableItem> equippedBeforeStart = [];

    [NonSerialized]
    private bool started;

    public override string saveKey => "equipment";

    public Weapon? currentWeapon => GetItemInSlot("weapon") as Weapon;

    public bool hasWeaponEquipped => currentWeapon != null;

    public List<GameEquipableItem> itemList => [.. slots.Select(s => s.item)];

    public int GetSlotIndex(string slot) => slots.FindIndex(s => string.Equals(s.slot, slot, StringComparison.Ordinal));

    public GameEquipableItem? GetItemInSlot(string slot)
    {
        var index = GetSlotIndex(slot);
        return index >= 0 ? slots[index].item : null;
    }

    public bool HasItemInSlot(string slot) => GetSlotIndex(slot) >= 0;

    /// <summary>Puts <paramref name="item"/> into the slot; an item already there is taken off first. The stats are recomputed once.</summary>
    public void EquipItem(string slot, GameEquipableItem item)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(item);
        var index = GetSlotIndex(slot);
        if (index < 0)
        {
            slots.Add(new EquipmentSlot(slot, item));
        }
        else
        {
            SetDequipped(slots[index].item);
            slots[index] = new EquipmentSlot(slot, item);
        }

        SetEquipped(item);
        UpdateStats();
    }

    /// <summary>Equips a fresh copy of the item template with this id; an id that names no equipable template is logged and skipped.</summary>
    public void EquipItem(string slot, string id)
    {
        var item = CreateEquipable(id, "equip");
        if (item != null)
        {
            EquipItem(slot, item);
        }
    }

    /// <summary>Takes the item out of the slot and returns it; nothing when the slot is empty.</summary>
    public GameEquipableItem? DequipItem(string slot)
    {
        var index = GetSlotIndex(slot);
        if (index < 0)
        {
            Debug.Log("There was no item in slot '" + slot + "' to dequip");
            return null;
        }

        var item = slots[index].item;
        SetDequipped(item);
        slots.RemoveAt(index);
        UpdateStats();
        return item;
    }

    public void SetEquipped(GameEquipableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!started)
        {
            equippedBeforeStart.Add(item);
        }

        item.SetOwner(owner);
        item.OnEquip();
        RaiseItemEquipped(item);
    }

    /// <summary>Tells the item it is off; it keeps its owner.</summary>
    public void SetDequipped(GameEquipableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.OnDequip();
        RaiseItemDequipped(item);
    }

    public virtual void RaiseItemEquipped(GameEquipableItem item) => onItemEquipped?.Invoke(item);

    public virtual void RaiseItemDequipped(GameEquipableItem item) => onItemDequipped?.Invoke(item);

    /// <summary>Rebuilds the sum silently, then raises its change once.</summary>
    public virtual void UpdateStats()
    {
        stats.Clear(false);
        foreach (var entry in slots)
        {
            stats.Combine(entry.item.stats, false);
        }

        stats.RaiseCollectionChanged();
    }

    /// <summary>Takes the owner and queues the defaults until the character's animation is known.</summary>
    public override void Initialize(Entity entity)
    {
        base.Initialize(entity);
        owner.DoWhenCharacterAnimationIsSet(EquipDefaults);
    }

    public override JSONNode SerializeJSON()
    {
        var list = new JSONArray();
        foreach (var entry in slots)
        {
            list.Add(new JSONObject { ["slot"] = entry.slot, ["item"] = entry.item.SerializeJSON() });
        }

        return new JSONObject { ["list"] = list };
    }

    /// <summary>Restores the saved slots with copies of their items, silently; entries naming no equipable template are logged and skipped.</summary>
    public override void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        slots.Clear();
        if (!data.HasKey("list"))
        {
            return;
        }

        foreach (var (element, item) in StoredItems.Read(data, this))
        {
            if (item is GameEquipableItem equipable)
            {
                slots.Add(new EquipmentSlot(element["slot"].Value, equipable));
            }
            else
            {
                StoredItems.NotUsable(item.type ?? "", "load", NotEquipable, this);
            }
        }

        UpdateStats();
    }

    /// <summary>Every item equipped by now hears that it is on, once: those equipped before this step already did.</summary>
    protected override void Start()
    {
        foreach (var entry in slots.ToArray())
        {
            if (!equippedBeforeStart.Contains(entry.item))
            {
                SetEquipped(entry.item);
            }
        }

        started = true;
        equippedBeforeStart.Clear();
    }

    // A saved slot stays as it was saved; the defaults only fill the slots the record left empty.
    private void EquipDefaults()
    {
        foreach (var entry in defaultEquipment)
        {
            if (entry.item != null && !HasItemInSlot(entry.slot))
            {
                EquipItem(entry.slot, entry.item.type ?? "");
            }
        }
    }

    private GameEquipableItem? CreateEquipable(string id, string action)
    {
        var item = StoredItems.Create(id, action, this);
        if (item == null)
        {
            return null;
        }

        if (item is GameEquipableItem equipable)
        {
            return equipable;
        }

        StoredItems.NotUsable(id, action, NotEquipable, this);
        return null;
    }

    private const string NotEquipable = "the item is not equipable";
}
