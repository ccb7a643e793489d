using Engine;
using Tolm.Core;

public partial class ResourceSpawnerParenter
{
    /// <summary>Raised at each release with the spawner and the pickup; its listeners are wired in the content.</summary>
    public class DeparentEvent : UIEvent<(BaseResourceSpawner spawner, Pickup pickup)>
    {
    }
}
