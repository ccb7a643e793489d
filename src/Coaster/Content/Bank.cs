using Tolm.Core;

namespace Coaster.Content;

/// <summary>An entity that holds money, set up as a character sets up its modules: before it loads its record.</summary>
public sealed class Bank : Entity
{
    public EntityCurrencyInventory? currencies;

    protected override void OnWake()
    {
        currencies = InitializeModule<EntityCurrencyInventory>(null);
        base.OnWake();
    }
}
