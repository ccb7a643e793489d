using System.Numerics;

namespace Tolm.Core;

/// <summary>A collection point of a currency; each hand-over shows its amount above the character.</summary>
public class CurrencyCollectionPoint : BaseCollectionPoint<Currency, CurrencyReference, CurrencyQuantity, EntityCurrencyInventory, CurrencyDisplay>
{
    public bool showAmountFloatingText = true;

    public override void OnCollect(GameCharacter character, double amount)
    {
        base.OnCollect(character, amount);
        if (showAmountFloatingText && reference is not null)
        {
            BaseFXManager.MakeFloatingText(character.transferAnimationTransform.Position + new Vector3(0, 0.5f, 0), reference, amount);
        }
    }
}
