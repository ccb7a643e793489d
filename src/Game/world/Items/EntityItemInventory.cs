using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

/// <summary>
/// The owned items, each a private copy, in numbered slots. Every addition and removal saves the owner; loading
/// restores copies of the saved items silently.
/// </summary>
/// <remarks>Main thread only. <see cref="slots"/> keeps the order of insertion, not of slot numbers.</remarks>
public partial class EntityItemInventory : EntityModule
{
    /// <summary>How many slots are searched for a free one; an explicit slot number may lie beyond.</summary>
    public int maxSlots = 32;

    public Action? onContentsChanged;
    public Action<GameItem>? onItemAdded;
    public Action<GameItem>? onItemRemoved;

    [NonSerialized]
    private List<Slot> _slots = [];

    public List<Slot> slots
    {
        get => _slots;
        set => _slots = value;
    }

    public override string saveKey => "itemInventory";

    /// <summary>The lowest free slot number below <see cref="maxSlots"/>, or -1.</summary>
    public virtual int FindFirstFreeSlotID()
    {
        for (var number = 0; number < maxSlots; number++)
        {
            if (!HasItem(number))
            {
                return number;
            }
        }

        return -1;
    }

    /// <summary>Puts the item into the slot (the first free one for a negative number); false when there is none or it is taken.</summary>
    public virtual bool AddItem(GameItem item, int slot)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (slot < 0)
        {
            slot = FindFirstFreeSlotID();
            if (slot < 0)
            {
                return false;
            }
        }
        else if (HasItem(slot))
        {
            return false;
        }

        slots.Add(new Slot(slot, item));
        onItemAdded?.Invoke(item);
        onContentsChanged?.Invoke();
        owner.Save();
        return true;
    }

    public virtual bool RemoveItem(GameItem item)
    {
        var slot = GetItemSlot(item);
        if (slot < 0)
        {
            return false;
        }

        slots.RemoveAll(s => s.slot == slot);
        onItemRemoved?.Invoke(item);
        onContentsChanged?.Invoke();
        owner.Save();
        return true;
    }

    public virtual GameItem? RemoveItem(int slot)
    {
        var item = slot < 0 ? null : GetItem(slot);
        if (item == null)
        {
            return null;
        }

        slots.RemoveAll(s => s.slot == slot);
        onItemRemoved?.Invoke(item);
        owner.Save();
        return item;
    }

    public virtual int GetItemSlot(GameItem item)
    {
        var found = slots.Find(s => s.item != null && s.item == item);
        return found != null ? found.slot : -1;
    }

    public virtual GameItem? GetItem(GameItem item)
    {
        var found = slots.Find(s => s.item != null && s.item == item);
        return found?.item;
    }

    public virtual GameItem? GetItem(int slot) => slots.Find(s => s.slot == slot)?.item;

    public virtual bool HasItem(GameItem item) => GetItem(item) != null;

    public virtual bool HasItem(int slot) => GetItem(slot) != null;

    public override JSONNode SerializeJSON()
    {
        var list = new JSONArray();
        foreach (var entry in slots)
        {
            if (entry.item != null)
            {
                list.Add(new JSONObject { ["slot"] = entry.slot, ["item"] = entry.item.SerializeJSON() });
            }
        }

        return new JSONObject { ["list"] = list };
    }

    /// <summary>Restores the saved items as fresh copies; an entry naming no template is logged and skipped.</summary>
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
            slots.Add(new Slot(element["slot"].AsInt, item));
        }
    }
}
