using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>
/// A currency: its symbol, names, colour and models. Users read the template in <see cref="Tolm.Components.CurrencyDatabase"/>;
/// nothing copies it.
/// </summary>
public class Currency : BaseScriptableType
{
    /// <summary>Written before every formatted amount; empty writes nothing.</summary>
    public string symbol = "$";

    /// <summary>Decimals kept by the formatter.</summary>
    public int decimalPlaces = 2;

    /// <summary>For amounts up to 1.</summary>
    public string singularName = "Dollar";

    /// <summary>For amounts above 1.</summary>
    public string pluralName = "Dollars";

    /// <summary>The colour of the currency's floating texts.</summary>
    public Color textColor = Color.White;

    public Sprite? icon;

    /// <summary>Its mesh and materials draw flying copies and world model stacks.</summary>
    public GameObject? worldModel;

    public Vector3 worldModelPosition = Vector3.Zero;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 worldModelRotation = Vector3.Zero;

    public float worldModelScale = 1;

    /// <summary>The local player's money, once the local player exists; nothing before, or without a "money" currency.</summary>
    public static CurrencyQuantity? playerMoney => LocalPlayerQuantity(static c => c.money);

    public static CurrencyQuantity? playerGems => LocalPlayerQuantity(static c => c.gems);

    public static CurrencyQuantity? playerEnergy => LocalPlayerQuantity(static c => c.energy);

    /// <summary>A sample text of this currency; nothing in the game reads it.</summary>
    public string example => Format(123456) + " " + pluralName;

    public string Format(double value) => CurrencyUtil.Format(value, decimalPlaces, symbol);

    private static CurrencyQuantity? LocalPlayerQuantity(Func<EntityCurrencyInventory, CurrencyQuantity?> pick)
    {
        var player = PlayerCharacter.localPlayer;
        return player != null && player.currencies != null ? pick(player.currencies) : null;
    }
}
