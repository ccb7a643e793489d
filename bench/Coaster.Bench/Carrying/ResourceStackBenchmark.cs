using System.Numerics;
using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;
using Tolm.Components;
using Tolm.Core;

namespace Coaster.Bench.Carrying;

/// <summary>
/// The carried stack's fill: every record back to the pool and the grid taken again, here for a full stack of 72
/// models from two resources over the capacity. With the pool warm a refill allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ResourceStackBenchmark
{
    private BenchEngine host = null!;
    private ResourceInventoryDisplay full = null!;
    private ResourceInventoryDisplay empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new BenchEngine();
        var database = new GameObject("Resources");
        database.SetActive(false);
        var resources = database.AddComponent<ResourceDatabase>();
        resources.list.Add(Resource("wood"));
        resources.list.Add(Resource("stone"));
        database.SetActive(true);

        full = Stack("Full", 60, 40);
        empty = Stack("Empty", 0, 0);
        host.Step();
        full.RebuildRenderData();
        empty.RebuildRenderData();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The fill of an empty inventory: the fixed cost of one refill.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyRefill() => empty.RebuildRenderData();

    [Benchmark]
    public void FullRefill() => full.RebuildRenderData();

    private static Resource Resource(string id)
    {
        var resource = DataAsset.CreateInstance<Resource>();
        resource.type = id;
        var model = Primitives.CreatePrimitive(PrimitiveType.Cube);
        model.SetActive(false);
        resource.backpackModel = model;
        return resource;
    }

    private static ResourceInventoryDisplay Stack(string name, double wood, double stone)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var entity = go.AddComponent<Entity>();
        entity.type = name;
        var inventory = entity.InitializeModule<EntityResourceInventory>(null)!;
        go.SetActive(true);
        inventory.AddAmount(new ResourceReference("wood"), wood);
        inventory.AddAmount(new ResourceReference("stone"), stone);
        var display = new GameObject(name + " Stack").AddComponent<ResourceInventoryDisplay>();
        display.Transform.Position = new Vector3(0, 1, 0);
        display.SetInventory(inventory);
        return display;
    }
}
