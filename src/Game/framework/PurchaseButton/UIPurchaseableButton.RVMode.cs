public partial class UIPurchaseableButton
{
    /// <summary>Who decides whether a rewarded video is offered.</summary>
    public enum RVMode
    {
        /// <summary>The purchasable alone decides.</summary>
        PURCHASEABLE_CONTROLLED = 0,

        /// <summary>The button decides; the purchasable can refuse.</summary>
        PURCHASEABLE_CAN_VETO = 1,

        /// <summary>The button alone decides.</summary>
        BUTTON_CONTROLLED = 2,
    }

    /// <summary>The button's own video rule.</summary>
    public enum RVBehaviour
    {
        NO_RV = 0,
        RV_WHEN_UNAFFORDABLE = 1,
        RV_WHEN_UNAFFORDABLE_FOR_TIME = 2,
    }
}
