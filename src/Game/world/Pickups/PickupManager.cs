/*
 * Turns a spawn request into a settings object and a live copy of the matching template. Each
 * static call adds its own keys to the object from Settings, then Spawn finds the scene's manager
 * and the template and passes them on to SpawnPickup, which copies, wakes and fills the pickup.
 * The keys must match those read by that pickup's ReadSettings, since the object carries the
 * values across. Without a manager or a template the static calls log an error and return null, so
 * callers must check the result.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

/// <summary>Makes pickups from its four templates, handing each its settings before its first frame.</summary>
/// <remarks>Main thread only. The static spawn calls use the scene's instance.</remarks>
public class PickupManager : SafeInstancedComponent<PickupManager>
{
    public Pickup? templatePickupGeneric;
    public Pickup? templatePickupCurrency;
    public Pickup? templatePickupResource;
    public Pickup? templatePickupItem;

    public static Pickup? SpawnGenericPickup(
        GameObject model,
        Vector3 position,
        Action<GameCharacter>? onCollect,
        string? displayValue = null,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY)
    {
        var pickup = SpawnGenericPickup(position, onCollect, displayValue, expiry, expiryMode);
        if (pickup != null && model != null)
        {
            pickup.SetModel(model, 1);
        }

        return pickup;
    }

    public static Pickup? SpawnGenericPickup(
        Vector3 position,
        Action<GameCharacter>? onCollect,
        string? displayValue = null,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY)
    {
        var data = Settings(expiry, expiryMode);
        // An empty text leaves the key out, and PickupGeneric then keeps whatever text its
        // template shows.
        if (!string.IsNullOrEmpty(displayValue))
        {
            data["value"] = displayValue;
        }

        return Spawn(m => m.templatePickupGeneric, position, data, onCollect);
    }

    public static PickupCurrency? SpawnCurrencyPickup(
        Vector3 position,
        CurrencyReference currency,
        double amount,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY,
        bool showAmountOnPlayerPickup = true)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var data = Settings(expiry, expiryMode);
        // Only the type string travels; PickupCurrency builds a new reference from it. No callback
        // is passed below, because its OnCollect pays the wallet itself.
        data["currency"] = currency.type ?? "";
        data["amount"] = amount;
        data["showAmountOnPlayerPickup"] = showAmountOnPlayerPickup;
        var pickup = Spawn(m => m.templatePickupCurrency, position, data, null);
        if (pickup == null)
        {
            return null;
        }

        var worldModel = currency.data != null ? currency.data.worldModel : null;
        if (worldModel != null)
        {
            // The pickup gets its own copy, so activating it does not switch on the currency's
            // shared model.
            var model = Instantiate(worldModel);
            model.SetActive(true);
            pickup.SetModel(model, 1);
        }

        // Null also when the pickup was spawned but its object carries no PickupCurrency.
        return pickup.GameObject.GetComponent<PickupCurrency>();
    }

    /// <summary>
    /// The model is made first; a resource without a world model logs an error there, and the
    /// pickup is still spawned without one.
    /// </summary>
    public static Pickup? SpawnResourcePickup(
        Vector3 position,
        ResourceReference resource,
        int amount,
        bool showUI = false,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY) =>
        SpawnResourcePickup(ResourceUtility.SpawnResourceMainModel(resource), position, resource, amount, showUI, expiry, expiryMode);

    /// <summary>A resource pickup wearing the given model; without one it carries none.</summary>
    public static Pickup? SpawnResourcePickup(
        GameObject? model,
        Vector3 position,
        ResourceReference resource,
        int amount,
        bool showUI = false,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var data = Settings(expiry, expiryMode);
        data["resource"] = resource.type ?? "";
        data["amount"] = amount;
        data["showUI"] = showUI;
        var pickup = Spawn(m => m.templatePickupResource, position, data, null);
        if (pickup != null && model != null)
        {
            pickup.SetModel(model, 1);
        }

        return pickup;
    }

    /// <summary>
    /// An item pickup carrying the item's record. Collected, it puts that same item into the player's inventory and goes;
    /// a full inventory leaves it lying, collectible.
    /// </summary>
    public static Pickup? SpawnItemPickup(
        Vector3 position,
        GameItem item,
        float expiry = 0,
        Pickup.ExpiryMode expiryMode = Pickup.ExpiryMode.DESTROY)
    {
        ArgumentNullException.ThrowIfNull(item);
        var data = Settings(expiry, expiryMode);
        data["item"] = item.type ?? "";
        // A snapshot stored as a JSON string, which PickupItem parses to rebuild an item for show.
        // Later changes to the item do not reach it, yet the callback below hands over the
        // caller's own object, not the rebuilt one.
        data["data"] = item.SerializeJSON().ToString();
        // Declared before the call because the callback captures the variable, not its value: it
        // is still null while Spawn runs, so the callback must not run until the assignment is
        // done.
        Pickup? pickup = null;
        pickup = Spawn(m => m.templatePickupItem, position, data, player =>
        {
            var inventory = player.itemInventory;
            if (inventory != null && inventory.AddItem(item, -1))
            {
                Destroy(pickup!.GameObject);
                return;
            }

            // Reached when the player has no item inventory or AddItem refuses; clearing the flag
            // lets the pickup be collected again.
            pickup!.isCollected = false;
        });
        return pickup;
    }

    public virtual Pickup SpawnPickup(Pickup template, Vector3 position, JSONNode data, Action<GameCharacter>? onPickup)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Templates are kept inactive; the copy wakes here, and reads its settings before its first frame.
        var copy = Instantiate(template.GameObject);
        copy.Transform.Position = position;
        copy.SetActive(true);
        var pickup = copy.GetComponentInChildren<Pickup>();
        if (pickup == null)
        {
            throw new InvalidOperationException("The pickup template '" + template.GameObject.Name + "' has no active Pickup");
        }

        // Set after the copy is activated, so code that runs during activation cannot see these
        // settings or this callback.
        pickup.data = data;
        pickup.onPickup = onPickup;
        return pickup;
    }

    /// <summary>
    /// Starts the settings that every kind shares. Expiry is written only when positive: 5 gives
    /// both keys, while 0 or -1 gives expiryMode alone.
    /// </summary>
    private static JSONObject Settings(float expiry, Pickup.ExpiryMode expiryMode)
    {
        var data = new JSONObject();
        if (expiry > 0)
        {
            data["expiry"] = expiry;
        }

        data["expiryMode"] = (int)expiryMode;
        return data;
    }

    /// <summary>
    /// Takes a selector instead of a template, because the manager holding the templates is looked
    /// up only here, after the caller has built its settings.
    /// </summary>
    private static Pickup? Spawn(Func<PickupManager, Pickup?> template, Vector3 position, JSONNode data, Action<GameCharacter>? onPickup)
    {
        var manager = instance;
        if (manager == null)
        {
            Debug.LogError("There is no PickupManager in the scene to make pickups");
            return null;
        }

        var chosen = template(manager);
        if (chosen == null)
        {
            Debug.LogError("The PickupManager has no template for this kind of pickup", manager);
            return null;
        }

        return manager.SpawnPickup(chosen, position, data, onPickup);
    }
}
