namespace Tolm.ItemSystem;

/// <summary>The game's own layer of items; the framework passes items around as this.</summary>
public class GameItem : Item
{
}
