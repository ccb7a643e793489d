using Engine;
using Tolm.Core;

/// <summary>Money lying in the world: collected, it flies into the player's wallet and then goes.</summary>
public class PickupCurrency : Pickup
{
    public TextMesh? displayAmount;
    public double amount;
    public CurrencyReference currency = new();
    public bool showAmountOnPlayerPickup;

    public virtual void SetTextColor(Color color)
    {
        if (displayAmount != null)
        {
            displayAmount.Color = color;
        }
    }

    /// <summary>
    /// Pays what fits into the player's wallet, flying from here. Only a pickup that paid something counts as collected
    /// and hides; one that paid nothing stays where it is, collectible, so no money is lost.
    /// </summary>
    public override void OnCollect(GameCharacter? player, Transform? receivePosition = null)
    {
        if (player == null || player.currencies == null)
        {
            return;
        }

        var paid = player.currencies.AddAmount(currency, amount, Transform, false, () => Arrived(player), null, false);
        if (!(paid > 0))
        {
            return;
        }

        GameObject.SetActive(false);
        isCollected = true;
        onPickup?.Invoke(player);
    }

    protected override void ReadSettings()
    {
        if (data == null)
        {
            return;
        }

        showAmountOnPlayerPickup = data["showAmountOnPlayerPickup"].AsBool;
        amount = data["amount"].AsDouble;
        currency = new CurrencyReference(data["currency"].Value);
        if (displayAmount != null)
        {
            displayAmount.Text = currency.Format(amount);
        }
    }

    private void Arrived(GameCharacter player)
    {
        if (showAmountOnPlayerPickup && player != null)
        {
            BaseFXManager.MakeFloatingText(player.positionAboveCharacter, currency, amount);
        }

        if (this)
        {
            Destroy(GameObject);
        }
    }
}
