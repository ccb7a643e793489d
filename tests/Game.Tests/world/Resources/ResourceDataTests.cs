/*
 * Checks resource data on its own: the warnings logged while a database is activated, the lookup
 * of resources by id, and the gap between owned and displayed amounts during an animated add. The
 * resources, databases and carriers come from ResourceFixture.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Resources;

public sealed class ResourceDataTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDatabase_WarnsAboutResourcesThatCannotBeCarried_ButNotAboutNone()
    {
        var hollow = Resource("hollow");
        // Replaces the fixture's meshed model with an object that has no mesh, which must give a
        // different warning from having no model at all.
        hollow.backpackModel = new GameObject("empty model");
        Database(Resource("wood"), Resource("bare", backpack: false), Resource("NONE", backpack: false), hollow);

        Assert.Equal(
            ["WARNING: The resource 'bare' has no backpack model set and is going to cause errors",
             "WARNING: The resource 'hollow' has no meshes on its backpack model and is going to cause errors"],
            host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void References_FindTheirResourceById_AndAnEmptyIdNamesNone()
    {
        Database();
        Assert.Equal("wood", Wood.data!.type);
        // An unknown id yields null instead of throwing, so callers must check data before using
        // it.
        Assert.Null(new ResourceReference("oak").data);
        Assert.Equal("NONE", new ResourceReference().type);
        Assert.Same(Wood.data.worldModels[0], Wood.data.firstWorldModel);
    }

    [Fact]
    public void AnAnimatedAdd_FliesTheBackpackModel_AndTheDisplayedAmountCatchesUp()
    {
        Database();
        var carrier = Carrier();
        var source = new GameObject("Source").Transform;
        var done = 0;

        carrier.resourceInventory!.AddAmount(Wood, 4, source, callback: () => done++);
        // The inventory owns the 4 wood at once, while the displayed amount waits for the flight.
        // The callback runs once for the whole add, not once per unit.
        Assert.Equal((4d, 0d), (carrier.resourceInventory.GetAmount(Wood), carrier.resourceInventory.GetDisplayedAmount(Wood)));

        host.StepFrames(20);
        Assert.Equal((4d, 1), (carrier.resourceInventory.GetDisplayedAmount(Wood), done));
    }
}
