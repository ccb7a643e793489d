using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Components;
using Tolm.Core;

namespace Game.Tests.Framework.Currencies;

internal static class CurrencyFixture
{
    public static Currency Currency(string id, string symbol = "$", int decimals = 2)
    {
        var currency = DataAsset.CreateInstance<Currency>();
        currency.type = id;
        currency.symbol = symbol;
        currency.decimalPlaces = decimals;
        return currency;
    }

    /// <summary>A registered currency database listing the ids in order ("money", "gems", "energy" by default).</summary>
    public static CurrencyDatabase Database(params string[] ids)
    {
        var go = new GameObject("Currencies");
        go.SetActive(false);
        var database = go.AddComponent<CurrencyDatabase>();
        foreach (var id in ids.Length > 0 ? ids : ["money", "gems", "energy"])
        {
            database.list.Add(Currency(id));
        }

        go.SetActive(true);
        return database;
    }

    /// <summary>An entity of the type with a currency module on its own object, woken (so loaded) unless told not to.</summary>
    public static EntityCurrencyInventory Wallet(string type = "player", bool wake = true)
    {
        var module = new GameObject("currencies").AddComponent<EntityCurrencyInventory>();
        var entity = EntityFixture.Create(type, [module], wake, type);
        module.Transform.SetParent(entity.Transform);
        return module;
    }
}
