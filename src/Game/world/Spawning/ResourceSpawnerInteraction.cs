using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>
/// The zone of a resource spawner: players standing in it are sent its pickups at a pace, or make them all collectible
/// at once. The zone opens when the spawner has produce (or is full, when so set) and closes when it is emptied.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class ResourceSpawnerInteraction : DynamicInteractionEntity
{
    public GiveMode giveMode = GiveMode.SEND_TO_CHARACTER;
    public GiveTiming giveTiming = GiveTiming.FIXED;
    public float giveResourceFrequency = 0.25f;
    public string giveResourceCharacterAnimation = "";
    public bool loopGiveAnimation = true;
    public int numResourcesToGive = 1;
    public bool requireCompleteProductionToUse = true;
    public bool makePlayerLookAtTransform;
    public Transform? lookAtTransform;
    public bool makeCollectiblesHavePhysics;
    public Transform? sendResourcesPoint;

    [NonSerialized]
    public Dictionary<GameCharacter, float> lastGivenTime = [];

    [NonSerialized]
    public BaseResourceSpawner? resourceSpawner;

    /// <summary>Keeps <see cref="giveTiming"/> consistent with the mode, as the editor does when the mode changes.</summary>
    public void SetGiveMode(GiveMode mode)
    {
        giveMode = mode;
        if (mode == GiveMode.MAKE_ALL_COLLECTIBLE)
        {
            giveTiming = GiveTiming.NONE;
        }
    }

    /// <summary>The players in the zone that are given produce.</summary>
    protected virtual IEnumerable<GameCharacter> InteractingPlayers() =>
        interactionPoint != null ? interactionPoint.GetInteractingObjectsOfType<PlayerCharacter>() : [];

    protected override void OnBegin()
    {
        base.OnBegin();
        resourceSpawner = GameObject.GetComponent<BaseResourceSpawner>();
    }

    protected override void Update()
    {
        if (resourceSpawner == null || interactionPoint == null)
        {
            return;
        }

        if (resourceSpawner.hasItems)
        {
            // A give can empty the zone's list (a player frozen, a zone switched off), so walk a copy.
            foreach (var player in InteractingPlayers().ToList())
            {
                if (!Give(player))
                {
                    return;
                }
            }
        }

        SwitchZone();
    }

    /// <summary>One player's give; false when the whole step is to end.</summary>
    private bool Give(GameCharacter player)
    {
        var animation = giveResourceCharacterAnimation;
        switch (giveMode)
        {
            case GiveMode.SEND_TO_CHARACTER when giveTiming == GiveTiming.FIXED:
                var last = lastGivenTime.TryGetValue(player, out var given) ? given : 0f;
                lastGivenTime[player] = last;
                if (Time.GameTime - last >= giveResourceFrequency)
                {
                    Look(player);
                    Send(player);
                    lastGivenTime[player] = Time.GameTime;
                }

                if (!string.IsNullOrEmpty(animation) && !player.IsPlayingAnimation(animation))
                {
                    player.PlayAnimation(animation, 1, true);
                }

                break;
            case GiveMode.SEND_TO_CHARACTER when giveTiming == GiveTiming.FROM_ANIMATION:
                if (string.IsNullOrEmpty(animation) || player.IsPlayingAnimation(animation))
                {
                    break;
                }

                Look(player);
                player.PlayAnimation(animation, 1, true, null, () => Send(player));
                break;
            case GiveMode.MAKE_ALL_COLLECTIBLE:
                if (resourceSpawner!.hasMadeResourcesCollectible)
                {
                    return false;
                }

                if (string.IsNullOrEmpty(animation) || player.IsPlayingAnimation(animation))
                {
                    break;
                }

                Look(player);
                resourceSpawner.MakeResourcesCollectible(makeCollectiblesHavePhysics);
                player.PlayAnimation(animation, 1, true);
                break;
        }

        return true;
    }

    private void Send(GameCharacter player)
    {
        if (resourceSpawner != null && player != null)
        {
            resourceSpawner.SendResourcesToCharacter(player, numResourcesToGive, sendResourcesPoint != null ? sendResourcesPoint.Position : null);
        }
    }

    private void Look(GameCharacter player)
    {
        if (makePlayerLookAtTransform && lookAtTransform != null)
        {
            player.LookAt(lookAtTransform.Position);
        }
    }

    private void SwitchZone()
    {
        var zone = interactionPoint!;
        var spawner = resourceSpawner!;
        // Closed while there is nothing to hand over; reopening here would switch the zone off and on every frame
        // while the produce lies collectible.
        if (!spawner.hasItems || spawner.hasMadeResourcesCollectible)
        {
            if (zone.GetInteractible())
            {
                zone.SetInteractible(false);
            }

            return;
        }

        if (zone.GetInteractible())
        {
            return;
        }

        if (requireCompleteProductionToUse)
        {
            if (spawner.isFullyProduced)
            {
                zone.SetInteractible(true);
            }

            return;
        }

        if (spawner.hasItems)
        {
            zone.SetInteractible(true);
        }
    }
}
