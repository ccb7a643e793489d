/*
 * Copies an item's texts and icon into whichever widgets are assigned; later changes to the item
 * show only after another Refresh.
 */
using Engine;
using Tolm.ItemSystem;

/// <summary>A small panel showing one item: name, kind, icon, and a weapon's stat lines.</summary>
public class UIItemDisplay : Behaviour
{
    public Text? itemName;
    public Text? itemType;
    public Text? itemStats;
    public Image? itemIcon;

    public void Refresh(GameItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (itemName != null)
        {
            itemName.Value = item.displayName ?? "";
        }

        if (itemType != null)
        {
            itemType.Value = item.itemTypeString;
        }

        if (itemIcon != null)
        {
            itemIcon.Sprite = item.displayIcon;
        }

        if (itemStats != null)
        {
            // The itemType test picks out weapons and the cast reaches their stats; other items
            // get an empty text, which clears lines left by a weapon shown before.
            itemStats.Value = item.itemType == typeof(Weapon) && item is EquipableItem equipable ? equipable.stats.GetCompleteAffectString() : "";
        }
    }
}
