/*
 * Rebuilds an item from the template name and JSON record in the pickup's settings, shows it on
 * the optional display, and adds effects and the item's name to the collect animation.
 * ReadSettings fills the item field, which PlayCollectAnimation later reads for the floating name.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using Tolm.ItemSystem;

/// <summary>An item lying in the world, made from its template and its own record.</summary>
public class PickupItem : Pickup
{
    private static readonly Color NameColor = new(0, 1, 0, 1);

    public UIItemDisplay? itemDisplay;

    [NonSerialized]
    public GameItem? item;

    public override void PlayCollectAnimation(Transform target, Action? callback)
    {
        var start = Transform.Position;
        BaseFXManager.MakeCollectStartEffect(start);
        if (item != null)
        {
            BaseFXManager.MakeFloatingText(start + new Vector3(0, 1.5f, 0), item.displayName ?? "", NameColor);
        }

        base.PlayCollectAnimation(target, () =>
        {
            // The position is read before the callback, which may destroy this pickup, as the one
            // from SpawnItemPickup does; if the pickup is already gone, the target's position
            // serves.
            var arrival = this ? Transform.Position : target.Position;
            callback?.Invoke();
            BaseFXManager.MakeCollectEndEffect(arrival);
        });
    }

    protected override void ReadSettings()
    {
        if (data == null)
        {
            return;
        }

        item = ItemDatabase.CreateInstance(data["item"].Value);
        if (item == null)
        {
            Debug.LogError("Item pickup '" + GameObject.Name + "' names no item template \"" + data["item"].Value + "\"", this);
            return;
        }

        item.DeserializeJSON(JSONNode.Parse(data["data"].Value));
        if (itemDisplay != null)
        {
            itemDisplay.Refresh(item);
        }
    }
}
