/*
 * Runs two engines one after the other on the same temporary folder, and checks that the resource
 * amounts saved by the first through a carrier's inventory are the ones the second reads back.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Resources;

public sealed class ResourcePersistenceTests : IDisposable
{
    private readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void TheInventory_SavesUnderItsKey_AndTheNextRunReadsItBack()
    {
        // The first engine must be disposed before the second opens the same folder; that is what
        // makes the second a new run.
        using (var first = new TestEngine(root.Path))
        {
            Database();
            var carrier = Carrier();
            carrier.resourceInventory!.AddAmount(Wood, 12);
            carrier.resourceInventory.AddAmount(Stone, 3);
            Assert.Contains(
                "\"inventory.resources\":{\"wood\":12,\"stone\":3}",
                Tolm.Core.Database.Read<string>("player", Entity.SaveDataKey, ""),
                StringComparison.Ordinal);
        }

        using var second = new TestEngine(root.Path);
        Database();
        var again = Carrier();
        Assert.Equal((12d, 3d), (again.resourceInventory!.GetAmount(Wood), again.resourceInventory.GetDisplayedAmount(Stone)));
    }
}
