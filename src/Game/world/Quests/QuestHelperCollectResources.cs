/*
 * Feeds the quest on the same object from the local player's resource inventory. Start subscribes
 * to the inventory, and Added passes matching gains to AddProgress, which ignores them unless the
 * quest is active and below its target.
 */
using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>Counts the whole units of one resource the local player gains towards the quest beside it.</summary>
public class QuestHelperCollectResources : Behaviour
{
    public ResourceReference resource = new();

    [NonSerialized]
    public ManualProgressQuest? quest;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same inventory, whoever the local
    /// player is by then.
    /// </summary>
    [NonSerialized]
    private EntityResourceInventory? watched;

    protected override void Awake() => quest = GameObject.GetComponent<ManualProgressQuest>();

    protected override void Start()
    {
        var player = PlayerCharacter.localPlayer;
        watched = player != null ? player.resourceInventory : null;
        if (watched == null)
        {
            Debug.LogError("A QuestHelperCollectResources needs the local player's resource inventory", this);
            return;
        }

        watched.onItemAdded += Added;
    }

    protected override void OnDestroy()
    {
        if (watched != null)
        {
            watched.onItemAdded -= Added;
        }
    }

    private void Added(ResourceQuantity added)
    {
        if (quest != null && added.reference == resource)
        {
            // Each gain is truncated on its own, so fractions do not build up: two gains of 0.6
            // add 0.
            quest.AddProgress(Math.Truncate(added.amount));
        }
    }
}
