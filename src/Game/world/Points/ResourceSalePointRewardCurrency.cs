using System.Numerics;

namespace Tolm.Core;

/// <summary>A point that buys resources: each conversion of any input pays one unit of its currency.</summary>
public class ResourceSalePointRewardCurrency : BaseConversionPoint<Resource, ResourceReference, ResourceQuantity, EntityResourceInventory, ResourceDisplay>
{
    public CurrencyReference? currency;

    public bool showAmountFloatingText = true;

    /// <summary>Flies <paramref name="count"/> units of the currency from the point to the character, then shows the amount above it.</summary>
    public override void OnConvert(GameCharacter character, ResourceReference reference, int count)
    {
        var wallet = character.currencies;
        if (wallet == null || currency is null)
        {
            return;
        }

        wallet.AddAmount(currency, count, Transform, true, () =>
        {
            if (showAmountFloatingText && character != null)
            {
                BaseFXManager.MakeFloatingText(character.transferAnimationTransform.Position + new Vector3(0, 0.5f, 0), currency, count);
            }
        });
    }
}
