/*
 * Pins down the arithmetic of a quantity: how amounts are rounded, when limits apply, what is
 * returned and which events fire, then its JSON form and its template lookup. A typical test
 * builds a quantity, attaches a QuantityEvents recorder and makes one change. It then compares the
 * amount, the returned value and the event line together, because the three can differ: the event
 * carries the rounded request, the return value the real change.
 */
using Engine;
using Game.Tests.Framework.Data;
using Tolm.Core;

namespace Game.Tests.Framework.Quantities;

public sealed class QuantityTests : IDisposable
{
    /// <summary>
    /// Also collects the logged errors that the refusal and loading tests count.
    /// </summary>
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The request is rounded up, so 2.5 becomes 3 and -2.5 becomes -2, and the sum is then held
    /// between 0 and the maximum unless overflow is allowed. A maximum of 0 or -1 means no upper
    /// limit. The return value is the size of the change without its sign: 3 - 5 is corrected to 0
    /// and returns 3, while the event still says -5. From 12 with a maximum of 10, adding 1 lowers
    /// the amount to 10 and returns 2. A request that rounds to zero raises only the change event.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2.5, false, 3, 3, "added 3, changed")]
    [InlineData(3, -1, -2.5, false, 1, 2, "removed -2, changed")]
    [InlineData(3, -1, -5, false, 0, 3, "removed -5, changed")]
    [InlineData(8, 10, 5, false, 10, 2, "added 5, changed")]
    [InlineData(8, 10, 5, true, 13, 5, "added 5, changed")]
    [InlineData(3, -1, -5, true, -2, 5, "removed -5, changed")]
    [InlineData(10, 10, 5, false, 10, 0, "added 5, changed")]
    [InlineData(12, 10, 1, false, 10, 2, "added 1, changed")]
    [InlineData(8, 5, 1, false, 5, 3, "added 1, changed")]
    [InlineData(0, 0, 5, false, 5, 5, "added 5, changed")]
    [InlineData(0, -1, 0, false, 0, 0, "changed")]
    [InlineData(0, -1, -0.5, false, 0, 0, "changed")]
    [InlineData(3, -1, 1.01, false, 5, 2, "added 2, changed")]
    public void Add_RoundsUp_CorrectsToTheLimits_AndReportsTheActualChange(
        double start, double max, double amount, bool allowOverflow, double expected, double expectedReturn, string events)
    {
        var quantity = Quantity(start, max);
        // Attached after the maximum is set, so the line holds the events of the tested call
        // alone.
        var seen = new QuantityEvents(quantity);

        var changed = quantity.Add(amount, allowOverflow);

        Assert.Equal((expected, expectedReturn, events), (quantity.amount, changed, seen.Line));
    }

    /// <summary>
    /// Matches adding the negated amount rounded up: 2.5 turns into -2.5 and then -2. A negative
    /// request therefore adds, with the maximum in force: 9 + 4 is cut to 10 and returns 1. Taking
    /// 1.5 from 0 changes nothing and returns 0, yet the removal of 1 is still announced.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1.5, false, 0, 0, "removed -1, changed")]
    [InlineData(3, -1, 2.5, false, 1, 2, "removed -2, changed")]
    [InlineData(3, -1, 5, false, 0, 3, "removed -5, changed")]
    [InlineData(3, -1, 5, true, -2, 5, "removed -5, changed")]
    [InlineData(3, -1, -2, false, 5, 2, "added 2, changed")]
    [InlineData(9, 10, -4, false, 10, 1, "added 4, changed")]
    public void Subtract_RemovesTheAmountRoundedTowardsZero(
        double start, double max, double amount, bool allowOverflow, double expected, double expectedReturn, string events)
    {
        var quantity = Quantity(start, max);
        var seen = new QuantityEvents(quantity);

        var changed = quantity.Subtract(amount, allowOverflow);

        Assert.Equal((expected, expectedReturn, events), (quantity.amount, changed, seen.Line));
    }

    /// <summary>
    /// Null in the data means that the argument is left out, which tests the default. 12.1 rounds
    /// up to 13 and stays above the maximum of 10 by default, but false cuts it to 10. Likewise -4
    /// stays or becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 12.1, null, 13)]
    [InlineData(0, 10, 12.1, false, 10)]
    [InlineData(0, -1, -4, null, -4)]
    [InlineData(0, -1, -4, false, 0)]
    [InlineData(5, -1, 2.2, null, 3)]
    [InlineData(5, 0, 99, false, 99)]
    public void Set_RoundsUp_AllowsOverflowByDefault_AndRaisesOnlyChanged(double start, double max, double amount, bool? allowOverflow, double expected)
    {
        var quantity = Quantity(start, max);
        var seen = new QuantityEvents(quantity);

        // The variable holds the allowOverflow value unchanged, so it is false that refuses the
        // overflow.
        if (allowOverflow is bool refuse)
        {
            quantity.Set(amount, refuse);
        }
        else
        {
            quantity.Set(amount);
        }

        Assert.Equal((expected, "changed"), (quantity.amount, seen.Line));
    }

    /// <summary>
    /// The returned cut keeps its sign, old amount minus new: 8 cut to 5 gives 3, and -2 raised to
    /// 0 gives -2. Without the argument an amount over the new maximum is left alone and the cut is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(8, 5, null, 8, 0)]
    [InlineData(8, 5, false, 5, 3)]
    [InlineData(-2, 5, false, 0, -2)]
    [InlineData(8, 0, false, 8, 0)]
    [InlineData(8, -1, false, 8, 0)]
    public void SetMaxAmount_CorrectsOnlyWhenOverflowIsRefused_AndRaisesNothing(double start, double max, bool? allowOverflow, double expected, double cut)
    {
        // Built directly because the Quantity helper already calls the method under test.
        var quantity = new GadgetQuantity(new GadgetReference("drill"), start);
        var seen = new QuantityEvents(quantity);

        var result = allowOverflow is bool refuse ? quantity.SetMaxAmount(max, refuse) : quantity.SetMaxAmount(max);

        Assert.Equal((expected, cut, max, max, ""), (quantity.amount, result, quantity.GetMaxAmount(), quantity.maxAmount, seen.Line));
    }

    [Fact]
    public void NewQuantity_HasNoMaximum_AndTakesItsAmountUnrounded()
    {
        var empty = new GadgetQuantity(new GadgetReference("drill"));
        var given = new GadgetQuantity(new GadgetReference("drill"), 2.5);

        Assert.Equal((0d, -1d), (empty.amount, empty.maxAmount));
        Assert.Equal((2.5, -1d), (given.amount, given.maxAmount));
        // Setting the amount to itself is not neutral: the constructor kept 2.5 as given, whereas
        // Set rounds it up to 3.
        given.Set(given.amount);
        Assert.Equal(3, given.amount);
    }

    /// <summary>
    /// The price is rounded up before the comparison, so 2 covers 1.5 but not 2.1, which costs 3.
    /// Even 0.01 costs a full 1, and a negative price is affordable with nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 2.1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1.5, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 0.01, false)]
    [InlineData(0, -1, true)]
    public void CanAfford_TestsAgainstTheAmountRoundedUp(double have, double amount, bool expected) =>
        Assert.Equal(expected, Quantity(have, -1).CanAfford(amount));

    /// <summary>
    /// Suppression silences the events only; the amount still moves, through 8 and 7 to 20.
    /// </summary>
    [Fact]
    public void SuppressedChanges_RaiseNothing()
    {
        var quantity = Quantity(3, -1);
        var seen = new QuantityEvents(quantity);

        quantity.Add(5, surpressEvent: true);
        quantity.Subtract(1, surpressEvent: true);
        quantity.Set(20, surpressEvent: true);

        Assert.Equal((20d, ""), (quantity.amount, seen.Line));
    }

    /// <summary>
    /// Types are matched by what the references name, not by instance: a second "drill" reference
    /// counts as the same type. Another type or null returns 0 and raises nothing.
    /// </summary>
    [Fact]
    public void AddingAnotherQuantity_TakesItsAmountOnlyWhenItCountsTheSameType()
    {
        var drills = Quantity(3, -1);
        var seen = new QuantityEvents(drills);

        Assert.Equal(0, drills.Add(new GadgetQuantity(new GadgetReference("saw"), 4)));
        Assert.Equal(0, drills.Subtract(new GadgetQuantity(new GadgetReference("saw"), 4)));
        Assert.Equal(0, drills.Add(null));
        Assert.Equal((3d, ""), (drills.amount, seen.Line));

        Assert.Equal(4, drills.Add(new GadgetQuantity(new GadgetReference("drill"), 4)));
        // The other quantity's 2.5 goes through the usual rounding, so 2 are removed: 3 + 4 - 2 =
        // 5.
        Assert.Equal(2, drills.Subtract(new GadgetQuantity(new GadgetReference("drill"), 2.5)));
        Assert.Equal((5d, "added 4, changed, removed -2, changed"), (drills.amount, seen.Line));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void AmountsThatAreNotNumbers_AreRefused_WithALoggedError(double amount)
    {
        var quantity = Quantity(3, 10);
        var seen = new QuantityEvents(quantity);

        Assert.Equal(0, quantity.Add(amount));
        // Allowing overflow lifts the limits but does not let a non-finite amount in.
        Assert.Equal(0, quantity.Subtract(amount, allowOverflow: true));
        quantity.Set(amount);

        Assert.Equal((3d, ""), (quantity.amount, seen.Line));
        // One error for each of the three calls, naming the type in quotes so that the log shows
        // which quantity was concerned.
        Assert.Equal(3, host.Errors.Count(e => e.Contains("\"drill\"", StringComparison.Ordinal) && e.Contains("not a finite number", StringComparison.Ordinal)));
        Assert.Equal("""{"drill":3}""", quantity.SerializeJSON().ToString());
    }

    [Fact]
    public void Json_IsOneMemberNamedWithTheTypeId()
    {
        var money = new GadgetQuantity(new GadgetReference("money"), 1250);

        Assert.Equal("""{"money":1250}""", money.SerializeJSON().ToString());
    }

    /// <summary>
    /// Loading bypasses the rules of Set: 10.4 is not rounded, and the maximum of 5 does not cut
    /// it. A text without the quantity's own member leaves the 7 untouched and is no error. A
    /// negative or far too large number also leaves the 7, but logs one error.
    /// </summary>
    [Theory]
    [InlineData("""{"money":10.4}""", 10.4, 0)]
    [InlineData("""{"gems":10}""", 7, 0)]
    [InlineData("""{}""", 7, 0)]
    [InlineData("""{"money":9007199254740992}""", 9007199254740992, 0)]
    [InlineData("""{"money":-3,"gems":1}""", 7, 1)]
    [InlineData("""{"money":1e300}""", 7, 1)]
    public void Loading_TakesItsOwnMemberExactly_WithoutMaximumOrEvent_OrRefusesWhatTheGameCannotHold(string json, double expected, int errors)
    {
        var money = new GadgetQuantity(new GadgetReference("money"), 7);
        // Lies below the current 7 on purpose; by default this does not cut the amount, so the 7
        // can still serve as the sign of an untouched value.
        money.SetMaxAmount(5);
        var seen = new QuantityEvents(money);

        money.DeserializeJSON(JSONNode.Parse(json));

        Assert.Equal((expected, "", errors), (money.amount, seen.Line, host.Errors.Count()));
    }

    [Fact]
    public void VisualisedQuantity_StartsWithNoPositions_AndRaisesAsTheBase()
    {
        var quantity = new BaseScriptableTypeVisualisedQuantity<GadgetReference, Gadget>(new GadgetReference("drill"), 1);
        var seen = new QuantityEvents(quantity);

        // Raises the amount without creating a position; the two are not kept in step by adding.
        quantity.Add(1);

        Assert.Empty(quantity.positions);
        Assert.Equal((2d, "added 1, changed"), (quantity.amount, seen.Line));
    }

    [Fact]
    public void Data_LooksTheTemplateUpThroughTheReference()
    {
        var template = DataFixture.Gadget("drill");
        DataFixture.Database("Gadgets", template);
        var quantity = Quantity(1, -1);

        Assert.Same(template, quantity.data);
        // Changing the reference must change the result, so the template found before may not be
        // kept. No "saw" is in the database, which gives null.
        quantity.reference = new GadgetReference("saw");
        Assert.True(quantity.data == null);
    }

    /// <summary>
    /// Relies on SetMaxAmount leaving the amount alone by default, so a case can start above its
    /// maximum, such as 12 of 10.
    /// </summary>
    private static GadgetQuantity Quantity(double amount, double max)
    {
        var quantity = new GadgetQuantity(new GadgetReference("drill"), amount);
        quantity.SetMaxAmount(max);
        return quantity;
    }
}
