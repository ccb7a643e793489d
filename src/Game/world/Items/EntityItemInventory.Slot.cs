/*
 * Pairs an item with its slot number; the inventory appends entries, so a number is found by
 * search, not by list index.
 */
using Tolm.ItemSystem;

public partial class EntityItemInventory
{
    /// <summary>One held item and its slot number.</summary>
    public class Slot
    {
        public GameItem? item;
        public int slot;

        public Slot()
        {
        }

        public Slot(int slot, GameItem item)
        {
            this.slot = slot;
            this.item = item;
        }
    }
}
