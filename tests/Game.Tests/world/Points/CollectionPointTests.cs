/*
 * Checks points that store an amount and hand it to a character who interacts with them, once with
 * resources and once with currency. Each test fills a point, starts the interaction through Begin
 * and steps the engine so that the transfer can run.
 */
using Game.Tests.Framework.Currencies;
using Game.Tests.World.Resources;
using Tolm.Core;
using static Game.Tests.World.Points.PointFixture;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Points;

public sealed class CollectionPointTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void APoint_HandsOverWhatTheReceiverHasRoomFor_KeepsTheRest_AndMovesItOnceThereIsRoom()
    {
        ResourceFixture.Database();
        var collected = new List<double>();
        var point = Point<ResourceCollectionPoint>("pile", p =>
        {
            p.reference = Wood;
            p.display = Display();
            p.onCollect += (_, amount) => collected.Add(amount);
        });
        Assert.False(point.interactionPoint!.GetInteractible());

        // Of the 30 stored, 20 fit under the player's limit and 10 stay, so the point remains
        // interactible.
        point.AddAmount(30);
        Assert.True(point.interactionPoint.GetInteractible());
        var player = Player(limit: 20);
        Begin(point, player);
        host.StepFrames(12);

        Assert.Equal([20d], collected);
        Assert.Equal((10d, 20d), (point.storedAmount, player.resourceInventory!.GetAmount(Wood)));
        Assert.True(point.interactionPoint.GetInteractible());
        Assert.Equal("10", point.display!.displayAmount!.Value);

        // Consuming 15 leaves 5 of 20, room enough for the remaining 10. They move without a
        // second Begin, because the interaction is still open; emptying the point then ends it.
        player.resourceInventory.ConsumeAmount(Wood, 15);
        host.StepFrames(12);
        Assert.Equal([20d, 10d], collected);
        Assert.False(point.hasResources);
        Assert.False(point.interactionPoint.GetInteractible());
        Assert.Empty(point.interactionPoint.interactingObjects);
    }

    [Fact]
    public void TheCurrencyForm_PaysIntoTheCharactersWallet()
    {
        CurrencyFixture.Database();
        var point = Point<CurrencyCollectionPoint>("till", p => p.reference = new CurrencyReference("money"));
        point.AddAmount(40);
        var player = Player(currencies: true);

        Begin(point, player);
        host.Step();

        Assert.Equal(40d, player.currencies!.money!.amount);
        Assert.Equal(0d, point.storedAmount);
    }
}
