namespace Tolm.ItemSystem;

/// <summary>The game's own layer of equipable items; the framework passes them around as this.</summary>
public class GameEquipableItem : EquipableItem
{
}
