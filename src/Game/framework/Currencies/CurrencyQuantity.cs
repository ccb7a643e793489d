/*
 * Ties the generic quantity base to currencies, inheriting the amount, its setter and the change
 * event from there.
 */
namespace Tolm.Core;

/// <summary>An amount of one currency, kept whole.</summary>
public class CurrencyQuantity : BaseScriptableTypeQuantity<CurrencyReference, Currency>
{
    public CurrencyQuantity(CurrencyReference currencyDefinition)
        : base(currencyDefinition)
    {
    }

    /// <summary>
    /// The currency module starts its quantities here with amount 0.
    /// </summary>
    public CurrencyQuantity(CurrencyReference currencyDefinition, double amount)
        : base(currencyDefinition, amount)
    {
    }
}
