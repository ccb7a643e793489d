/*
 * Checks a deposit point that takes wood from a player until its price is paid. Run sets up an
 * engine, a player and one point, starts the interaction unless told otherwise, and records
 * payments and events; the tests then step its engine and compare the records.
 */
using Engine;
using Tolm.Core;
using static Game.Tests.World.Points.PointFixture;
using static Game.Tests.World.Resources.ResourceFixture;

namespace Game.Tests.World.Points;

public sealed class DepositPointTests
{
    /// <summary>
    /// Owns its engine, so each instance has to be disposed; the restart test needs the first one
    /// closed before the second opens the same folder.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly List<double> payments = [];
        public readonly List<string> events = [];
        public readonly EngineHarness host;
        public readonly PlayerCharacter player;
        public readonly ResourceDepositPoint point;

        public Run(double holding, double price = 95, float frequency = 0.1f, double frame = TestEngine.Frame, string? root = null, bool begin = true)
        {
            host = new EngineHarness(frame, root: root);
            Database();
            player = Player();
            player.resourceInventory!.AddAmount(Wood, holding);
            point = Point<ResourceDepositPoint>("site", p =>
            {
                p.reference = Wood;
                p.amountRequired = price;
                p.paymentFrequency = frequency;
                p.display = Display();
                p.onPurchaseProgress += () => events.Add("progress");
                p.onPurchaseComplete += () => events.Add("complete");
            });
            // Attached before the first step and before Begin, so no payment made during the
            // interaction is missed.
            point.inventory!.onItemAdded += q => payments.Add(q.amount);
            host.Step();
            if (begin)
            {
                Begin(point, player);
            }
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The price is 95 in each row, and a tenth of it, 9.5, is paid as 10: nine chunks make 90 and
    /// the tenth pays the last 5. A player with less than a chunk pays what there is, as with 3
    /// wood.
    /// </summary>
    public static TheoryData<double, float, double[], double> Payments => new()
    {
        { 100, 0.1f, [10, 10, 10, 10, 10, 10, 10, 10, 10, 5], 5 },
        { 3, 0.1f, [3], 0 },
        { 100, 0, [95], 5 },
        { 40, 0, [40], 0 },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void ThePrice_IsPaidInChunksOfATenth_TheLastOneWhatRemains_OrAllAtOnceWithFrequency0(
        double holding, float frequency, double[] expected, double kept)
    {
        using var run = new Run(holding, frequency: frequency);
        run.host.StepFrames(20);

        Assert.Equal(expected, run.payments);
        Assert.Equal(kept, run.player.resourceInventory!.GetAmount(Wood));
        var complete = expected.Sum() >= 95;
        // The payment that reaches the price raises "complete" instead of "progress", so ten
        // payments give nine progress events. An unfinished run raises one for each payment.
        Assert.Equal(complete ? expected.Length - 1 : expected.Length, run.events.Count(e => e == "progress"));
        Assert.Equal(complete ? 1 : 0, run.events.Count(e => e == "complete"));
        Assert.Equal(!complete, run.point.interactionPoint!.GetInteractible());
        Assert.Equal(!complete, run.point.display!.GameObject.ActiveSelf);
        Assert.Equal(complete ? 0 : 1, run.point.interactionPoint.interactingObjects.Count);
    }

    [Fact]
    public void Payments_FollowGameTime_NotFrames()
    {
        // Nine frames of 0.04 seconds make 0.36 seconds, which holds three full intervals of 0.1.
        // With the time scale at 0, nine more frames add none.
        using var run = new Run(100, frame: 0.04);
        run.host.StepFrames(9);
        Assert.Equal(3, run.payments.Count);

        run.host.Engine.Clock.TimeScale = 0;
        run.host.StepFrames(9);
        Assert.Equal(3, run.payments.Count);
    }

    /// <summary>
    /// The player's 30 wood run out after three chunks of 10. The second run deposits nothing, so
    /// the 30 already paid and the 65 still shown (95 - 30) can come only from what was saved in
    /// the folder.
    /// </summary>
    [Fact]
    public void AHalfPaidPoint_ShowsWhatIsStillRequiredAfterARestart()
    {
        using var root = new TemporaryFolder();
        using (var first = new Run(30, price: 95, root: root.Path))
        {
            first.host.StepFrames(5);
            Assert.Equal([10d, 10d, 10d], first.payments);
        }

        using var second = new Run(0, price: 95, root: root.Path, begin: false);
        Assert.Equal(30d, second.point.amountDeposited);
        Assert.Equal("65", second.point.display!.displayAmount!.Value);
        Assert.True(second.point.interactionPoint!.GetInteractible());
    }

    /// <summary>
    /// Nothing needs to be deposited for a price of 0 to count as met, so the point is purchased
    /// without any interaction having begun.
    /// </summary>
    [Fact]
    public void APriceOf0_CountsAsPurchasedFromTheStart_AndIsSwitchedOff()
    {
        using var run = new Run(10, price: 0, begin: false);
        Assert.True(run.point.isPurchased);
        Assert.False(run.point.interactionPoint!.GetInteractible());
    }
}
