/*
 * Saved with the item as a number, which also sets the upgrade cap: Unique gives 50 + 20 * 2 = 90.
 */
namespace Tolm.ItemSystem;

public partial class EquipableItem
{
    public enum Rarity
    {
        Standard = 0,
        Rare = 1,
        Unique = 2,
        Epic = 3,
    }
}
