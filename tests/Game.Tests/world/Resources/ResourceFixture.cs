using System.Numerics;
using Engine;
using Game.Tests.World.Characters;
using Tolm.Components;
using Tolm.Core;

namespace Game.Tests.World.Resources;

internal static class ResourceFixture
{
    /// <summary>A resource whose backpack model is a mesh of bounds 2 x 2 x 1 with two materials, unless told to have none.</summary>
    public static Resource Resource(string id, bool backpack = true, float scale = 1)
    {
        var resource = DataAsset.CreateInstance<Resource>();
        resource.type = id;
        resource.name = id;
        resource.backpackModelScale = scale;
        resource.icon = Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), Vector2.Zero);
        if (backpack)
        {
            var model = new GameObject(id + " model");
            model.SetActive(false);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = new Mesh { Name = id, Bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 1)), SubMeshCount = 2 };
            renderer.SharedMaterials = [new Material(new Color(1, 0, 0)), new Material(new Color(0, 0, 1))];
            resource.backpackModel = model;
            resource.worldModels.Add(model);
        }

        return resource;
    }

    /// <summary>A registered resource database listing "wood" and "stone", or the resources given.</summary>
    public static ResourceDatabase Database(params Resource[] resources)
    {
        var go = new GameObject("Resources");
        go.SetActive(false);
        var database = go.AddComponent<ResourceDatabase>();
        database.list.AddRange(resources.Length > 0 ? resources : [Resource("wood"), Resource("stone")]);
        go.SetActive(true);
        return database;
    }

    /// <summary>A player carrying only a resource inventory, of the limit given.</summary>
    public static PlayerCharacter Carrier(string type = "player", double limit = 0, Action<PlayerCharacter>? setUp = null)
    {
        var player = CharacterFixture.Player(type, setUp: p =>
        {
            p.useCurrencyInventoryModule = false;
            p.useResourceInventoryModule = true;
            setUp?.Invoke(p);
        });
        player.resourceInventory!.totalItemsMax = limit;
        return player;
    }

    public static ResourceReference Wood => new("wood");

    public static ResourceReference Stone => new("stone");
}
