using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// Produces pickups of one resource, one unit each, into its slots (always the last free one), placed and modelled by
/// its placement strategy. Collection frees the slot. Kept in a registry of enabled spawners, per engine.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BaseResourceSpawner : BaseSpawnController<Pickup>
{
    // Made high above the world so that the pickup touches nothing before the strategy places it.
    private static readonly Vector3 SpawnHeight = new(0, 5000, 0);

    private static readonly EngineLocal<List<BaseResourceSpawner>?> _objects = new();

    public ResourceReference resource = new();
    public bool harvestMode;
    public ResourceSpawnInfoReference spawnInfo = new();
    public ResourceSpawnerMetaData? metaData;
    public bool hasMadeResourcesCollectible;

    /// <summary>Every enabled resource spawner, in order of enabling.</summary>
    public static List<BaseResourceSpawner> objects => _objects.Value ??= [];

    public bool hasSuggestedMaxProduction => spawnInfo.info is { suggestedMaxSpawn: > 0 };

    /// <summary>
    /// The enabled spawner of the resource nearest <paramref name="target"/>, holding at least one pickup when
    /// <paramref name="mustHaveResources"/>; the first enabled wins a tie; nothing when none qualifies.
    /// </summary>
    public static BaseResourceSpawner? FindNearest(Vector3 target, ResourceReference resource, bool mustHaveResources)
    {
        ArgumentNullException.ThrowIfNull(resource);
        return objects.Nearest(target, s => s.resource != resource || (mustHaveResources && !s.hasItems));
    }

    public override bool EditorDisableMaxProductionField()
    {
        if (hasSuggestedMaxProduction)
        {
            maxProduction = spawnInfo.info!.suggestedMaxSpawn;
        }

        return hasSuggestedMaxProduction;
    }

    public override Pickup? Produce()
    {
        if (debug)
        {
            Debug.Log(">> Production", this);
        }

        PoseDeltaAnimation();
        GetMaxProduction();
        var slot = lastFreeItemSlot;
        var strategy = spawnInfo.info;
        if (slot < 0 || strategy == null)
        {
            Debug.LogError(slot < 0 ? "The resource spawner has no free slot to produce into" : "The resource spawner has no placement strategy", this);
            return null;
        }

        var model = strategy.SpawnModel(slot, resource);
        if (model == null)
        {
            return null;
        }

        var pickup = PickupManager.SpawnResourcePickup(model, SpawnHeight, resource, 1, false, 0, Pickup.ExpiryMode.DESTROY);
        if (pickup == null)
        {
            Destroy(model);
            return null;
        }

        pickup.onPickup += _ => OnItemDestroyed(pickup);
        strategy.SetSpawnLocation(pickup.GameObject, Transform.Position, slot);
        SetItemSlot(slot, pickup);
        pickup.SetCollectible(!harvestMode);
        onProduce?.Invoke(pickup);
        return pickup;
    }

    public override void OnItemDestroyed(Pickup collectible)
    {
        base.OnItemDestroyed(collectible);
        if (!hasItems)
        {
            hasMadeResourcesCollectible = false;
        }
    }

    /// <summary>
    /// Makes every pickup held collectible, once until the spawner has been emptied; with physics they burst out first
    /// and become collectible a second later.
    /// </summary>
    public virtual void MakeResourcesCollectible(bool addPhysics)
    {
        if (hasMadeResourcesCollectible)
        {
            return;
        }

        hasMadeResourcesCollectible = true;
        foreach (var pickup in activeItemSlots)
        {
            if (ReferenceEquals(pickup, null))
            {
                continue;
            }

            if (addPhysics)
            {
                pickup.AddPhysics(1, 1, -1);
                CInvoker.InvokeDelayed(() =>
                {
                    if (pickup)
                    {
                        pickup.SetCollectible(true);
                    }
                }, 1);
            }
            else
            {
                pickup.SetCollectible(true);
            }
        }
    }

    /// <summary>Sends up to <paramref name="number"/> pickups, first slot first, to the character, each from the source position when given.</summary>
    public virtual void SendResourcesToCharacter(GameCharacter character, int number, Vector3? sourcePosition = null)
    {
        for (var i = 0; i < number; i++)
        {
            var slot = firstOccupiedItemSlot;
            if (slot < 0)
            {
                return;
            }

            var pickup = activeItemSlots[slot]!;
            if (!pickup)
            {
                // Destroyed elsewhere: free its slot so the loop moves on.
                OnItemDestroyed(pickup);
                continue;
            }

            if (sourcePosition is { } source)
            {
                pickup.Transform.Position = source;
            }

            pickup.SendToCharacter(character);

            // A pickup the character had no room for stays in its slot; the next ones would not fit either.
            if (!pickup.isCollected)
            {
                return;
            }
        }
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        if (hasSuggestedMaxProduction)
        {
            maxProduction = spawnInfo.info!.suggestedMaxSpawn;
        }

        var strategy = spawnInfo.info;
        if (strategy != null)
        {
            strategy.Initialize();
        }

        isProductionEnabled = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        objects.Add(this);
    }

    protected override void OnDisable()
    {
        objects.Remove(this);
        base.OnDisable();
    }
}
