using Engine;
using Game.Tests.Framework.Data;
using Game.Tests.Framework.Entities;
using Game.Tests.Framework.Quantities;
using Tolm.Core;

namespace Game.Tests.Framework.Inventories;

/// <summary>One transfer effect asked of an inventory.</summary>
internal sealed record Flight(string? Type, double Amount, Transform From, Transform To, TransferAnimation.PerItemCallbackTiming Timing, bool Render);

/// <summary>
/// An inventory whose transfer effect stands in for the toolkit's: up to <see cref="MaxCopies"/> copies launched
/// <see cref="Spacing"/> apart on game-time timers, each landing <see cref="FlightTime"/> after its launch.
/// </summary>
internal sealed class GadgetInventory : BaseScriptableTypeInventoryEntityModule<Gadget, GadgetReference, GadgetQuantity>
{
    public const int MaxCopies = 10;
    public const float Spacing = 0.1f;
    public const float FlightTime = 1f;

    public readonly List<Flight> flights = [];

    public override void MakeTransferAnimation(
        GadgetQuantity quantity,
        Transform fromPosition,
        Transform toPosition,
        bool playHaptics,
        Action? callback,
        Action? perItemCallback,
        TransferAnimation.PerItemCallbackTiming perItemCallbackTiming = TransferAnimation.PerItemCallbackTiming.ON_FINISH,
        bool render = true)
    {
        flights.Add(new Flight(quantity.reference.type, quantity.amount, fromPosition, toPosition, perItemCallbackTiming, render));
        var copies = (int)Math.Min(Math.Ceiling(quantity.amount), MaxCopies);
        for (var i = 0; i < copies; i++)
        {
            var last = i == copies - 1;
            SimpleTimer.Create(i * Spacing, () =>
            {
                if (perItemCallbackTiming == TransferAnimation.PerItemCallbackTiming.ON_BEGIN)
                {
                    perItemCallback?.Invoke();
                }

                SimpleTimer.Create(FlightTime, () =>
                {
                    if (perItemCallbackTiming == TransferAnimation.PerItemCallbackTiming.ON_FINISH)
                    {
                        perItemCallback?.Invoke();
                    }

                    if (last)
                    {
                        callback?.Invoke();
                    }
                });
            });
        }
    }
}

/// <summary>Writes every event of an inventory into a list, in order: "item wood 3", "contents".</summary>
internal sealed class InventoryEvents
{
    public readonly List<string> seen = [];

    public InventoryEvents(GadgetInventory inventory)
    {
        inventory.onItemAdded += q => seen.Add("item+ " + q.reference.type + " " + q.amount);
        inventory.onItemRemoved += q => seen.Add("item- " + q.reference.type + " " + q.amount);
        inventory.onContentsChanged += () => seen.Add("contents");
        inventory.onDisplayedItemAdded += q => seen.Add("shown+ " + q.reference.type + " " + q.amount);
        inventory.onDisplayedItemRemoved += q => seen.Add("shown- " + q.reference.type + " " + q.amount);
        inventory.onDisplayedContentsChanged += () => seen.Add("shown");
        inventory.onTotalItemsLimitChanged += () => seen.Add("limit");
    }

    public string Line => string.Join(", ", seen);
}

internal static class InventoryFixture
{
    public static GadgetReference Wood => new("wood");

    public static GadgetReference Stone => new("stone");

    /// <summary>An entity of the type with an inventory module on a child object, woken (so loaded) unless told not to.</summary>
    public static GadgetInventory Inventory(string type, bool wake = true) => Inventory(type, wake, out _);

    public static GadgetInventory Inventory(string type, bool wake, out Entity entity)
    {
        var module = new GameObject("inventory").AddComponent<GadgetInventory>();
        entity = EntityFixture.Create(type, [module], wake, type);
        module.Transform.SetParent(entity.Transform);
        return module;
    }

    /// <summary>Whether the entity's record was written since the last call; forgets the record.</summary>
    public static bool Saved(string type)
    {
        var saved = EntityFixture.Record(type) != null;
        Prefs.DeleteKey(type + ".saveData");
        return saved;
    }
}
