using System.Globalization;
using Engine;

public partial class UIPurchaseableButton
{
    /// <summary>What the pay and the video setups share: their objects, the currency icon, the price and the level.</summary>
    public class Setup
    {
        public HapticType hapticType = HapticType.MediumImpact;

        public GameObject? baseObject;

        public Button? button;

        public Image? curencyIcon;

        public Text? cost;

        public Text? level;

        public string levelPrefix = "Level ";

        /// <summary>Written between the current level and the appended maximum.</summary>
        public string levelSuffix = "";

        public bool appendMaxLevel = true;

        [NonSerialized]
        public bool isVisible;

        /// <summary>Switches the setup's objects: button, price, icon and base, each when set.</summary>
        public virtual void Show(bool on)
        {
            isVisible = on;
            SetActive(button, on);
            SetActive(cost, on);
            SetActive(curencyIcon, on);
            if (baseObject != null)
            {
                baseObject.SetActive(on);
            }
        }

        /// <summary>The icon, whether the button can be pressed (the item can be raised and paid for) and the level text.</summary>
        public virtual void Refresh(IPurchasable purchasable)
        {
            ArgumentNullException.ThrowIfNull(purchasable);
            var canBuy = purchasable.canBuyPurchasebleItem;
            var canAfford = PurchasableLevels.CanAfford(purchasable.purchaseCurrency, purchasable.purchaseCost);
            if (curencyIcon != null)
            {
                var currency = purchasable.purchaseCurrency.data;
                curencyIcon.Sprite = currency != null ? currency.icon : null;
            }

            if (button != null)
            {
                button.Interactable = canBuy && canAfford;
            }

            if (level != null)
            {
                var text = levelPrefix + purchasable.currentLevel.ToString(CultureInfo.CurrentCulture) + levelSuffix;
                level.Value = appendMaxLevel ? text + purchasable.maxLevel.ToString(CultureInfo.CurrentCulture) : text;
            }
        }

        private static void SetActive(Component? element, bool on)
        {
            if (element != null)
            {
                element.GameObject.SetActive(on);
            }
        }
    }
}
