using Tolm.Core;

/// <summary>The game's reward: money and gems by size from fixed tables, any resource by the resource table.</summary>
public class Reward : BaseReward
{
    public override double GetCurrencyRewardAmount(CurrencyReference currency, Size size)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (currency == "money")
        {
            return size switch { Size.SMALL => 1, Size.NORMAL => 10, Size.LARGE => 100, _ => -1 };
        }

        if (currency == "gems")
        {
            return size switch { Size.SMALL => 1, Size.NORMAL => 5, Size.LARGE => 10, _ => -1 };
        }

        return 0;
    }

    public override double GetResourceRewardAmount(ResourceReference resource, Size size) =>
        size switch { Size.SMALL => 1, Size.NORMAL => 10, Size.LARGE => 100, _ => -1 };
}
