using Tolm.ItemSystem;

public partial class CharacterEquipment
{
    /// <summary>A named slot and the item in it.</summary>
    public struct EquipmentSlot
    {
        public string slot;
        public GameEquipableItem item;

        public EquipmentSlot(string slot, GameEquipableItem item)
        {
            this.slot = slot;
            this.item = item;
        }
    }
}
