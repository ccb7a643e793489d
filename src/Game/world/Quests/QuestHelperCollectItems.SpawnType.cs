/*
 * Decides whether a collect quest's items show before assignment or only from it.
 */
namespace Tolm.Components;

public partial class QuestHelperCollectItems
{
    public enum SpawnType
    {
        ITEMS_ALWAYS_PRESENT = 0,
        ITEMS_SPAWN_ON_ASSIGN = 1,
    }
}
