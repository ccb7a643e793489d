/*
 * Runs a resource sale point on a fresh engine per test: a player holding wood begins the
 * interaction, and the next engine step lets the point take the wood and convert it. The
 * assertions then compare the wood the player kept, the wood left in the point and the money paid.
 * The databases come first, because point and player name their resource and currency by id.
 */
using Game.Tests.Framework.Currencies;
using Tolm.Core;
using static Game.Tests.World.Points.PointFixture;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Points;

public sealed class SalePointTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    // Each conversion pays one unit of the currency, whatever the ratio; leftovers stay in the point.
    [Theory]
    [InlineData(true, 12, 0, 2, 2)]
    [InlineData(false, 3, 3, 0, 0)]
    [InlineData(true, 3, 0, 0, 3)]
    [InlineData(false, 12, 0, 2, 2)]
    public void ASale_TakesTheInput_ConvertsWholeRatios_AndKeepsLeftovers(bool partial, double held, double kept, int paid, double stored)
    {
        Database();
        CurrencyFixture.Database();
        var purchases = new List<int>();
        var point = Point<ResourceSalePointRewardCurrency>("market", p =>
        {
            // Five wood make one conversion: 12 held gives 2 conversions and leaves 2 stored. With
            // 3 held, the partial flag decides whether the point stores all 3 or leaves them with
            // the player.
            p.input.Add(new() { reference = Wood, amountRequired = 5 });
            p.canDepositPartialAmounts = partial;
            p.currency = new CurrencyReference("money");
            p.onPurchase += (_, count) => purchases.Add(count);
        });
        var player = Player(currencies: true);
        player.resourceInventory!.AddAmount(Wood, held);

        Begin(point, player);
        host.Step();

        Assert.Equal(kept, player.resourceInventory.GetAmount(Wood));
        Assert.Equal(stored, point.GetStoredAmount(Wood));
        Assert.Equal(paid, player.currencies!.money!.amount);
        // A visit that converts nothing raises no purchase event; otherwise a single event carries
        // the whole count.
        Assert.Equal(paid > 0 ? [paid] : [], purchases);
    }

    [Fact]
    public void Leftovers_CountTowardsTheNextVisit()
    {
        Database();
        CurrencyFixture.Database();
        var point = Point<ResourceSalePointRewardCurrency>("market", p =>
        {
            p.input.Add(new() { reference = Wood, amountRequired = 5 });
            p.currency = new CurrencyReference("money");
        });
        var player = Player(currencies: true);
        player.resourceInventory!.AddAmount(Wood, 12);
        Begin(point, player);
        host.Step();

        // The 2 wood left from 12 plus these 3 make one more conversion, without beginning the
        // interaction again.
        player.resourceInventory.AddAmount(Wood, 3);
        host.Step();

        Assert.Equal((0d, 3d), (point.GetStoredAmount(Wood), player.currencies!.money!.amount));
    }
}
