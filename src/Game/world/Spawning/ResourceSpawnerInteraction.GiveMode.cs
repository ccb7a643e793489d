/*
 * Selects whether Give sends pickups to each player or makes them all collectible.
 */
namespace Tolm.Components;

public partial class ResourceSpawnerInteraction
{
    public enum GiveMode
    {
        SEND_TO_CHARACTER = 0,
        MAKE_ALL_COLLECTIBLE = 1,
    }
}
