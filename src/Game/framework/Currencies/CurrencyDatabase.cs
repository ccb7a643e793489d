using Tolm.Core;

namespace Tolm.Components;

/// <summary>The currencies; the list order is the order of every currency module's quantities.</summary>
public class CurrencyDatabase : BaseScriptableTypeDatabase<Currency>
{
}
