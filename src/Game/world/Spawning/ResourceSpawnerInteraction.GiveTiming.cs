/*
 * Paces SEND_TO_CHARACTER by game time or animation hit; NONE sends nothing there.
 */
namespace Tolm.Components;

public partial class ResourceSpawnerInteraction
{
    public enum GiveTiming
    {
        FIXED = 0,
        FROM_ANIMATION = 1,
        NONE = 2,
    }
}
