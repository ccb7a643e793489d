using Engine;
using Tolm.Core;

/// <summary>A row of the resource list: the resource's icon and "x " and the amount.</summary>
public class UIResourceInventoryDisplayItem : Behaviour
{
    public Image? icon;

    public Text? amount;

    /// <summary>Shows the content; the plain row has no use for a target.</summary>
    public virtual void Refresh(ResourceQuantity content, ResourceQuantity? target)
    {
        ArgumentNullException.ThrowIfNull(content);
        SetIcon(content);
        if (amount != null)
        {
            amount.Value = "x " + CurrencyUtil.Format(content.amount, 2, "");
        }
    }

    protected void SetIcon(ResourceQuantity content)
    {
        if (icon == null)
        {
            return;
        }

        var resource = content.reference.data;
        icon.Sprite = resource != null ? resource.icon : null;
    }
}
