using Engine;
using Tolm.Core;

/// <summary>
/// An amount of one resource lying in the world. A touch moves what the player has room for; the rest stays here,
/// collectible, for a later touch.
/// </summary>
public class PickupResource : Pickup
{
    public Image? displayIcon;
    public Text? displayAmount;
    public ResourceReference resource = new();
    public double amount;

    /// <summary>Runs the callback at once: the collection flies its own transfer effect to the receiver.</summary>
    public override void PlayCollectAnimation(Transform target, Action? callback) => callback?.Invoke();

    public override void OnCollect(GameCharacter? player, Transform? receivePosition = null)
    {
        var inventory = player != null ? player.resourceInventory : null;
        if (inventory == null)
        {
            return;
        }

        var fits = inventory.VirtualAdd(resource, amount, false);
        amount -= fits;
        var done = amount <= 0;
        if (done)
        {
            GameObject.SetActive(false);
            isCollected = true;
            onPickup?.Invoke(player!);
        }

        // Nothing flies for an empty pickup, so nothing would come back to remove it.
        if (done && !(fits > 0))
        {
            Destroy(GameObject);
            return;
        }

        inventory.AddAmount(resource, fits, Transform, true, () =>
        {
            if (done && this)
            {
                Destroy(GameObject);
            }
        });
    }

    protected override void ReadSettings()
    {
        if (data == null)
        {
            return;
        }

        resource = new ResourceReference(data["resource"].Value);
        amount = data["amount"].AsInt;
        if (data.HasKey("showUI") && data["showUI"].AsBool)
        {
            if (displayIcon != null)
            {
                var shown = resource.data;
                displayIcon.Sprite = shown != null ? shown.icon : null;
            }

            if (displayAmount != null)
            {
                displayAmount.Value = "x " + CurrencyUtil.Format(amount, 2, null);
            }
        }
        else if (displayAmount != null && displayAmount.Transform.Parent != null)
        {
            displayAmount.Transform.Parent.GameObject.SetActive(false);
        }
    }
}
