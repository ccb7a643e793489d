/*
 * Turns a slot number into one of a list of scene transforms, which gives a pickup its place and,
 * if so set, its model. SpawnModel and SetSpawnLocation each look the spot up through Spot, so
 * both need the same slot for a copy to land where its source stands. An empty list or a missing
 * spot is logged and yields null.
 */
using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// Prepared spots, one per slot (slot modulo the number of spots). With <see cref="useSpotsAsResourceModels"/> the spot
/// objects themselves are the models: hidden at start, and a copy of the slot's spot appears for each pickup.
/// </summary>
public class ResourceSpawnInfoSpots : ResourceSpawnInfo
{
    public bool useSpotsAsResourceModels = true;
    public List<Transform> spots = [];

    public override int suggestedMaxSpawn => spots.Count;

    public override void Initialize()
    {
        if (!useSpotsAsResourceModels)
        {
            return;
        }

        foreach (var spot in spots)
        {
            if (spot != null)
            {
                spot.GameObject.SetActive(false);
            }
        }
    }

    public override GameObject? SpawnModel(int slot, ResourceReference resource)
    {
        if (!useSpotsAsResourceModels)
        {
            return base.SpawnModel(slot, resource);
        }

        var spot = Spot(slot);
        if (spot == null)
        {
            return null;
        }

        var model = EngineObject.Instantiate(spot.GameObject);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        // Initialize hid the source spot, and a copy of an inactive object starts inactive too.
        model.SetActive(true);
        return model;
    }

    public override void SetSpawnLocation(GameObject model, Vector3 sourceLocation, int slot)
    {
        ArgumentNullException.ThrowIfNull(model);
        var spot = Spot(slot);
        // Without a spot the model stays where it is.
        if (spot != null)
        {
            model.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        }
    }

    private Transform? Spot(int slot)
    {
        if (spots.Count == 0)
        {
            Debug.LogError("The spots placement has no spots to place a resource on");
            return null;
        }

        // The second modulo keeps negative slots in range: with 4 spots, slot 5 gives 1, and slot
        // -1 gives -1 + 4 = 3.
        var spot = spots[((slot % spots.Count) + spots.Count) % spots.Count];
        if (spot == null)
        {
            Debug.LogError("Spot " + (slot % spots.Count) + " of the spots placement is missing");
        }

        return spot;
    }
}
