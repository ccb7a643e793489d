public partial class UIPurchaseableButton
{
    /// <summary>The video setup: always pressable, with the price between its prefix and suffix.</summary>
    public class RVSetup : Setup
    {
        public string costPrefix = "";

        public string costSuffix = "";

        public override void Refresh(IPurchasable purchasable)
        {
            base.Refresh(purchasable);
            if (button != null)
            {
                button.Interactable = true;
            }

            if (cost != null)
            {
                cost.Value = costPrefix + purchasable.purchaseCurrency.Format(purchasable.purchaseCost) + costSuffix;
            }
        }
    }
}
