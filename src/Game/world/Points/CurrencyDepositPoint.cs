namespace Tolm.Core;

/// <summary>A deposit point paid in a currency, such as money for a build site.</summary>
public class CurrencyDepositPoint : BaseDepositPoint<Currency, CurrencyReference, CurrencyQuantity, EntityCurrencyInventory, CurrencyDisplay>
{
}
