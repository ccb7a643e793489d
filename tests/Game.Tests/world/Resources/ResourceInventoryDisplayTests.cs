/*
 * Tests the stack of resource models on a carrier's back: which units get a render record, where
 * each one sits, how it is drawn and what a rebuild costs. Stack attaches the display to a child
 * of the carrier, and a first engine step lets it pick up the carrier's inventory. After that,
 * inventory changes refill the records immediately, so many tests read them without another step.
 * Drawing does need a step, after which Pass returns the recorded frame's only camera pass.
 */
using System.Numerics;
using Engine;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Resources;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ResourceInventoryDisplayTests : IDisposable
{
    private readonly TestEngine host = new();

    public ResourceInventoryDisplayTests()
    {
        // The stack is drawn through this camera; Pass expects exactly one pass, so a second
        // camera here would break it.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().Transform.Position = new Vector3(0, 2, -10);
    }

    public void Dispose() => host.Dispose();

    private static ResourceInventoryDisplay Stack(PlayerCharacter carrier)
    {
        var back = new GameObject("Back");
        back.Transform.SetParent(carrier.Transform, false);
        return back.AddComponent<ResourceInventoryDisplay>();
    }

    // Below the capacity every unit shows; above it each resource shows its share plus one, cut off at 72 in all.
    [Theory]
    [InlineData(10, 5, 10, 5)]
    [InlineData(50, 50, 37, 35)]
    [InlineData(60, 20, 55, 17)]
    [InlineData(0, 5, 0, 5)]
    [InlineData(0, 0, 0, 0)]
    public void TheFill_ShowsEachResourceInTurn_InTheGridsSlots_ByTheShareRule(int wood, int stone, int woodModels, int stoneModels)
    {
        Database();
        var carrier = Carrier();
        var stack = Stack(carrier);
        host.Step();

        carrier.resourceInventory!.AddAmount(Wood, wood);
        carrier.resourceInventory.AddAmount(Stone, stone);

        // The grid of 2 x 12 x 3 holds 72 units. For 50 wood and 50 stone, each share is 50 / 100
        // x 72 = 36, plus one is 37; wood takes 37 and stone gets the remaining 35. For 60 and 20,
        // wood takes 54 + 1 = 55 and stone is cut to 17.
        var records = stack.inventoryRenderData!;
        Assert.Equal(
            Enumerable.Repeat("wood", woodModels).Concat(Enumerable.Repeat("stone", stoneModels)),
            records.Select(r => r.type!.type));
        var size = new Vector3(0.3f);
        // Slots are numbered from 1, not 0.
        Assert.Equal(
            Enumerable.Range(1, records.Count).Select(slot =>
                ObjectStackingUtil.GetObjectPositon(slot, new Vector3Int(2, 12, 3), size, new Vector3(0.2f), ObjectStackingUtil.StackMode.UPWARDS_SIDEWAYS_BACKWARDS)),
            records.Select(r => r.position));
        // The pool holds 72 records even when few or none are shown, which lets later fills reuse
        // them.
        Assert.Equal(72, stack.renderDataPool!.CountAll);
    }

    [Fact]
    public void ARecord_FitsTheMeshTo04TimesItsScale_AndIsDrawnPerMaterialAtTheBacksPose()
    {
        var wood = Resource("wood", scale: 2);
        wood.backpackModelOffset = new Vector3(1, 0.5f, 0);
        wood.backpackModelRotation = new Vector3(0, 90, 0);
        Database(wood);
        var carrier = Carrier();
        var stack = Stack(carrier);
        carrier.Transform.Position = new Vector3(0, 1, 0);
        carrier.Transform.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        host.Step();

        carrier.resourceInventory!.AddAmount(Wood, 2);
        host.Step();

        var second = stack.inventoryRenderData![1];
        // The mesh's longest side is 2, so fitting it to 0.4 gives 0.2, and the resource's own
        // scale of 2 doubles that to 0.4.
        Assert.Equal(new Vector3(0.4f), second.scale);
        Assert.Equal(new Vector3(1, 0.5f, 0), second.offset);
        var t = stack.Transform;
        // The offset follows the back's turned axes, so x = 1 moves along its right and y = 0.5
        // along its up direction.
        var expected = t.TransformPoint(second.position) + (t.Up * 0.5f) + t.Right;
        var draws = Pass().Meshes.Where(m => m.Mesh == wood.backpackModel!.GetComponent<MeshRenderer>()!.Mesh).ToList();
        // Two units with two materials each make 4 draws, grouped by unit, so index 2 is the first
        // draw of the second unit.
        Assert.Equal(4, draws.Count);
        Assert.Equal([0, 1, 0, 1], draws.Select(d => d.SubMesh));
        Assert.True(Vector3.Distance(expected, draws[2].Matrix.Translation) < 1e-4f, $"{draws[2].Matrix.Translation} vs {expected}");
        var rotation = t.Rotation * Rotations.Euler(new Vector3(0, 90, 0));
        Assert.Equal(MatrixUtil.TRS(expected, rotation, new Vector3(0.4f)).M11, draws[2].Matrix.M11, 4);
    }

    [Fact]
    public void AnotherInventory_ReplacesTheOneShown_AndDisablingStopsTheFillUntilEnabledAgain()
    {
        Database();
        var carrier = Carrier();
        var other = Carrier("other");
        var stack = Stack(carrier);
        host.Step();

        // After the swap, the carrier's own wood no longer reaches the display, which starts out
        // empty like the new inventory.
        stack.SetInventory(other.resourceInventory);
        carrier.resourceInventory!.AddAmount(Wood, 3);
        Assert.Empty(stack.inventoryRenderData!);

        other.resourceInventory!.AddAmount(Stone, 2);
        Assert.Equal(2, stack.inventoryRenderData!.Count);

        // While disabled, the display keeps its old 2 records although the inventory grows to 4.
        // Enabling it catches up at once and listens again, as the fifth unit shows.
        stack.Enabled = false;
        other.resourceInventory.AddAmount(Stone, 2);
        Assert.Equal(2, stack.inventoryRenderData.Count);

        stack.Enabled = true;
        Assert.Equal(4, stack.inventoryRenderData.Count);
        other.resourceInventory.AddAmount(Stone, 1);
        Assert.Equal(5, stack.inventoryRenderData.Count);
    }

    [Fact]
    public void ARefillOfTheFullStack_AllocatesNothingOnceThePoolIsWarm()
    {
        Database();
        var carrier = Carrier();
        var stack = Stack(carrier);
        host.Step();
        carrier.resourceInventory!.AddAmount(Wood, 60);
        carrier.resourceInventory.AddAmount(Stone, 40);
        // The 100 units exceed the 72 slots, so the stack is full. This rebuild runs before
        // measuring so that one-time allocations are not counted.
        stack.RebuildRenderData();

        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            stack.RebuildRenderData();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(72, stack.inventoryRenderData!.Count);
    }

    private CameraPass Pass() => host.Engine.Module<RenderModule>().Recording!.LastFrame!.Passes.Single();
}
