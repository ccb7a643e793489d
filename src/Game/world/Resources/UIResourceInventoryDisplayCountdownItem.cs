using Engine;
using Tolm.Core;

/// <summary>A row that counts towards a goal: what is held up to the goal, the goal, and a background coloured by whether it is met.</summary>
public class UIResourceInventoryDisplayCountdownItem : UIResourceInventoryDisplayItem
{
    public Image? background;

    public Color backgroundColorIncomplete = Color.White;

    public Color backgroundColorComplete = Color.White;

    public Text? targetAmount;

    /// <summary>Without a target there is no goal to count towards, so the row shows the plain amount.</summary>
    public override void Refresh(ResourceQuantity content, ResourceQuantity? target)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (target is null)
        {
            base.Refresh(content, null);
            return;
        }

        if (background != null)
        {
            background.Color = content.amount >= target.amount ? backgroundColorComplete : backgroundColorIncomplete;
        }

        SetIcon(content);
        if (amount != null)
        {
            amount.Value = CurrencyUtil.Format(Math.Min(target.amount, content.amount), 2, "");
        }

        if (targetAmount != null)
        {
            targetAmount.Value = CurrencyUtil.Format(target.amount, 2, "");
        }
    }
}
