/*
 * Fills in the paid look of the button on each refresh: the base class sets icon, pressability and
 * level text, then the price and buy text follow from whether the item can still be raised.
 */
using Engine;

public partial class UIPurchaseableButton
{
    /// <summary>The pay setup: the price coloured by affordability and the Buy, Upgrade or MAX text.</summary>
    public class NormalSetup : Setup
    {
        public Text? buyText;

        /// <summary>
        /// Both price colours start white, so affordability shows only once they differ.
        /// </summary>
        public Color affordableColor = Color.White;

        public Color unaffordableColor = Color.White;

        public string buttonTextWhenNotPurchased = "Buy";

        public string buttonTextWhenPurchased = "Upgrade";

        public string buttonTextWhenNotPurchasable = "MAX";

        public string costTextWhenNotPurchasable = "";

        public Color costColorWhenNotPurchasable = Color.White;

        public override void Refresh(IPurchasable purchasable)
        {
            // Throws on a null item before anything below reads it.
            base.Refresh(purchasable);
            var canBuy = purchasable.canBuyPurchasebleItem;
            if (cost != null)
            {
                cost.Value = canBuy ? purchasable.purchaseCurrency.Format(purchasable.purchaseCost) : costTextWhenNotPurchasable;
                // Without a local player CanAfford is false, which gives the unaffordable colour.
                cost.Color = !canBuy ? costColorWhenNotPurchasable : PurchasableLevels.CanAfford(purchasable.purchaseCurrency, purchasable.purchaseCost) ? affordableColor : unaffordableColor;
            }

            if (buyText != null)
            {
                buyText.Value = !canBuy ? buttonTextWhenNotPurchasable : purchasable.isPurchased ? buttonTextWhenPurchased : buttonTextWhenNotPurchased;
            }
        }
    }
}
