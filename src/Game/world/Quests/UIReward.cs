/*
 * Turns a reward into an icon, a kind and an amount. Refresh picks the reference that matches the
 * reward's type, reads its data and passes the three values to Set, which writes them to whichever
 * widgets are assigned.
 */
using Engine;
using Tolm.Core;

/// <summary>Shows one reward: its icon, its kind and its amount.</summary>
public class UIReward : Behaviour
{
    public Sprite? moneyIcon;
    public Image? lootIcon;
    public Text? lootType;
    public Text? lootAmount;

    public virtual void Refresh(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // A type without a case here, such as NONE, leaves the icon and texts of the previous
        // reward in place.
        switch (reward.type)
        {
            case BaseReward.Type.CURRENCY:
                var currency = reward.currency.data;
                Set(currency != null ? currency.icon : null, currency != null ? currency.pluralName : "", reward.currency.Format(reward.amount));
                break;
            case BaseReward.Type.RESOURCES:
                var resource = reward.resource.data;
                Set(resource != null ? resource.icon : null, resource != null ? resource.name : "", CurrencyUtil.Format(reward.amount, 0, null));
                break;
            case BaseReward.Type.COSMETIC:
                var cosmetic = reward.cosmetic.data;
                // A cosmetic carries no amount, so the empty text clears one left by an earlier
                // reward.
                Set(cosmetic != null ? cosmetic.icon : null, cosmetic != null ? cosmetic.name ?? "" : "", "");
                break;
        }
    }

    private void Set(Sprite? icon, string kind, string amount)
    {
        if (lootIcon != null)
        {
            lootIcon.Sprite = icon;
        }

        if (lootType != null)
        {
            lootType.Value = kind;
        }

        if (lootAmount != null)
        {
            lootAmount.Value = amount;
        }
    }
}
