using Engine;
using Game.Tests.World.Characters;
using Tolm.Core;

namespace Game.Tests.World.Points;

internal static class PointFixture
{
    /// <summary>A point of type T with its own interaction point and a display with an amount text, set up by the caller, then woken.</summary>
    public static T Point<T>(string type, Action<T>? setUp = null)
        where T : DynamicInteractionEntity
    {
        var go = new GameObject(type);
        go.SetActive(false);
        var point = go.AddComponent<T>();
        point.type = type;
        point.interactionPoint = go.AddComponent<BaseInteraction>();
        setUp?.Invoke(point);
        go.SetActive(true);
        return point;
    }

    public static ResourceDisplay Display()
    {
        var go = new GameObject("Display");
        var display = go.AddComponent<ResourceDisplay>();
        display.displayBaseObject = go;
        display.doNotDisplayZeroResources = false;
        display.displayAmount = go.AddComponent<Text>();
        return display;
    }

    /// <summary>A player carrying resources (within the limit) and, when asked, currencies.</summary>
    public static PlayerCharacter Player(double limit = 0, bool currencies = false) =>
        CharacterFixture.Player(setUp: p =>
        {
            p.useCurrencyInventoryModule = currencies;
            p.useResourceInventoryModule = true;
            p.resourceInventory = p.GameObject.AddComponent<EntityResourceInventory>();
            p.resourceInventory.totalItemsMax = limit;
        });

    public static void Begin(DynamicInteractionEntity point, PlayerCharacter player) =>
        point.interactionPoint!.RaiseBeginInteraction(player.GameObject);
}
