using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>Stacks released pickups: each one moves along the direction by one step per pickup already held.</summary>
public class ResourceSpawnerDeparentStacker : Behaviour
{
    public Vector3 stackDirection = new(0, 1, 0);
    public bool makeCollectibleOnStack = true;

    public void Stack(BaseResourceSpawner spawner, Pickup pickup)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(pickup);
        pickup.Transform.Position += stackDirection * (spawner.numItems - 1);
        if (makeCollectibleOnStack)
        {
            pickup.SetCollectible(true);
        }
    }

    /// <summary>The form a parenter's release event calls by name.</summary>
    public void Stack((BaseResourceSpawner spawner, Pickup pickup) released) => Stack(released.spawner, released.pickup);
}
