using Tolm.Components;

namespace Tolm.Core;

/// <summary>A reference to a currency by id.</summary>
public class CurrencyReference : BaseScriptableTypeReference<Currency>
{
    public CurrencyReference()
    {
    }

    public CurrencyReference(string? type)
        : base(type)
    {
    }

    public override Currency? data => CurrencyDatabase.Get(TypeOrNone());

    /// <summary>The local player's quantity of this currency; nothing without a local player or when it holds none.</summary>
    public CurrencyQuantity? onLocalPlayer => OnPlayer(PlayerCharacter.localPlayer);

    /// <summary>The character's quantity of this currency; nothing when the character is missing or destroyed, or holds none.</summary>
    public CurrencyQuantity? OnPlayer(GameCharacter? player) => player != null ? OnEntity(player.currencies) : null;

    /// <summary>The module's quantity of this currency; nothing when the module is missing or destroyed, or holds none.</summary>
    public CurrencyQuantity? OnEntity(EntityCurrencyInventory? entityModule) =>
        entityModule != null ? entityModule.Get(type) : null;

    /// <summary>The amount formatted by the currency; with two decimals and no symbol when the id names no currency.</summary>
    public string Format(double value)
    {
        var currency = data;
        return currency != null ? currency.Format(value) : CurrencyUtil.Format(value, 2, "");
    }

    /// <summary>The singular name for amounts up to 1 (0 and negatives too), else the plural; the id when it names no currency.</summary>
    public string FormatName(double value)
    {
        var currency = data;
        if (currency == null)
        {
            return type ?? "";
        }

        return value <= 1 ? currency.singularName : currency.pluralName;
    }
}
