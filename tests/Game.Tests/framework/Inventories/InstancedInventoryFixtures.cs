/*
 * Sets up the pieces the instanced inventory tests share: a small item type, its template database
 * and an inventory that records its draw calls. A test registers a database first, because items
 * are made from its templates by id. It then asks for an inventory, which is built on its own
 * object and attached to an entity of the given type.
 */
using Engine;
using Game.Tests.Framework.Entities;
using Tolm.Core;

namespace Game.Tests.Framework.Inventories;

internal sealed class Crate : BaseVisualizedScriptableType
{
    public int initializedRuns;

    public override void OnInstanceInitialized() => initializedRuns++;
}

internal sealed class CrateDatabase : BaseScriptableTypeDatabase<Crate>
{
}

/// <summary>An instanced inventory that records what it is asked to draw each frame, per type.</summary>
internal sealed class CrateInventory : BaseScriptableTypeInstancedInventoryEntityModule<Crate, CrateDatabase>
{
    public readonly List<(VisualiserData.MeshData Mesh, List<VisualiserData.PositionData> Positions)> drawn = [];

    public override VisualiserData.MeshData CreateMeshData(Crate type) => new() { mesh = new Mesh { Name = "mesh-" + type.type } };

    /// <summary>
    /// The positions are copied into a new list, so an entry keeps what was drawn in that call even
    /// if the caller's list changes later.
    /// </summary>
    protected override void RenderItems(VisualiserData.MeshData meshData, List<VisualiserData.PositionData> positions) =>
        drawn.Add((meshData, [.. positions]));
}

internal static class CrateFixture
{
    /// <summary>A registered database of one template per id.</summary>
    public static CrateDatabase Database(params string[] ids)
    {
        var go = new GameObject("Crates");
        // The object is switched off before the component is added and on again once the list is
        // filled, so waking the database finds the templates already there.
        go.SetActive(false);
        var database = go.AddComponent<CrateDatabase>();
        foreach (var id in ids)
        {
            var template = DataAsset.CreateInstance<Crate>();
            template.type = id;
            database.list.Add(template);
        }

        go.SetActive(true);
        return database;
    }

    public static CrateInventory Inventory(string type) => Inventory(type, out _);

    public static CrateInventory Inventory(string type, out Entity entity)
    {
        var module = new GameObject("crates").AddComponent<CrateInventory>();
        entity = EntityFixture.Create(type, [module], name: type);
        return module;
    }
}
