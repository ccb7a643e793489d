/*
 * Builds the scene objects that the pickup tests, and other tests needing a player with
 * inventories, work on. Manager assembles the pickup manager from four templates, each made by
 * Template, which adds the shared parts and then lets a callback add those of its kind. Player and
 * Touch supply the other side: a character with the chosen inventories and the interaction that
 * makes it touch a pickup.
 */
using System.Numerics;
using Engine;
using Tolm.Core;

namespace Game.Tests.World.Pickups;

/// <summary>
/// A pickup manager whose four templates are inactive objects, each with its pickup, a plain interaction point, a model
/// parent and its texts; and small models.
/// </summary>
internal static class PickupFixture
{
    public static PickupManager Manager()
    {
        var go = new GameObject("Pickups");
        // The manager is kept inactive until all four templates are assigned, so it wakes with
        // them in place. The templates themselves are never activated here.
        go.SetActive(false);
        var manager = go.AddComponent<PickupManager>();
        manager.templatePickupGeneric = Template<PickupGeneric>("Generic", p => p.displayValue = Child(p, "Value").AddComponent<TextMesh>());
        manager.templatePickupCurrency = Template<PickupCurrency>("Currency", p => p.displayAmount = Child(p, "Amount").AddComponent<TextMesh>());
        manager.templatePickupResource = Template<PickupResource>("Resource", p =>
        {
            var ui = Child(p, "UI");
            p.displayIcon = ui.AddComponent<Image>();
            var amount = new GameObject("Amount");
            amount.Transform.SetParent(ui.Transform, false);
            p.displayAmount = amount.AddComponent<Text>();
        });
        manager.templatePickupItem = Template<PickupItem>("Item", p => p.itemDisplay = Child(p, "Display").AddComponent<UIItemDisplay>());
        go.SetActive(true);
        return manager;
    }

    /// <summary>A unit cube model with its mesh, at the origin.</summary>
    public static GameObject Model(string name = "Model")
    {
        var model = Primitives.CreatePrimitive(PrimitiveType.Cube);
        model.Name = name;
        // The primitive's box collider is removed so that the model brings no collider of its own
        // to the physics tests.
        EngineObject.Destroy(model.GetComponent<BoxCollider>()!);
        return model;
    }

    /// <summary>
    /// A limit of 0 leaves the resource inventory uncapped: the onboarding tests add several units
    /// to such a player. The module flag and the component are set together, so the character finds
    /// its inventory when it needs it.
    /// </summary>
    public static PlayerCharacter Player(bool resources = false, double limit = 0, bool items = false) =>
        Characters.CharacterFixture.Player(setUp: p =>
        {
            p.useResourceInventoryModule = resources;
            p.useItemInventoryModule = items;
            if (resources)
            {
                p.resourceInventory = p.GameObject.AddComponent<EntityResourceInventory>();
                p.resourceInventory.totalItemsMax = limit;
            }
        });

    /// <summary>
    /// Raises the interaction event directly, so no collider or movement is involved; the entity
    /// must already have its interaction point.
    /// </summary>
    public static void Touch(DynamicInteractionEntity entity, PlayerCharacter player) => entity.interactionPoint!.RaiseBeginInteraction(player.GameObject);

    private static T Template<T>(string name, Action<T> setUp)
        where T : Pickup
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var pickup = go.AddComponent<T>();
        pickup.interactionPoint = go.AddComponent<BaseInteraction>();
        pickup.modelParent = Child(pickup, "Model Parent").Transform;
        pickup.modelParent.LocalPosition = new Vector3(0, 0.5f, 0);
        // Runs last, so the callback can rely on the interaction point and model parent being
        // there.
        setUp(pickup);
        return pickup;
    }

    private static GameObject Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
