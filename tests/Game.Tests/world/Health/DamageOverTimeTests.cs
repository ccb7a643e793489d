/*
 * Exercises TakeDamageOverTime on a plain health module: how rate, duration and tick length become
 * separate hits, and how runs are kept apart by source. Hits are collected through onTakeDamage or
 * read from the remaining health after stepping frames. The dotTimers table, keyed by source,
 * shows which runs are recorded.
 */
namespace Game.Tests.World.Health;

public sealed class DamageOverTimeTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void DamageOverTime_DealsItsAmountInTicksOfRealTime()
    {
        var target = CombatFixture.Target();
        var healths = new List<double>();
        target.onTakeDamage += (amount, _) => healths.Add(amount);

        // The amount is per second: 10 × 0.25 gives 2.5 a tick, and 2 / 0.25 gives 8 ticks, 20 in
        // all. Nothing is dealt inside the call itself, and the ten extra frames prove that the
        // run stops.
        target.TakeDamageOverTime(null, 10, 2, 0.25f);

        Assert.Empty(healths);
        host.StepFrames(4);
        Assert.Equal(4, healths.Count);
        host.StepFrames(10);
        Assert.Equal([2.5, 2.5, 2.5, 2.5, 2.5, 2.5, 2.5, 2.5], healths);
        Assert.Equal(80, target.health, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondCallForTheSource_ExtendsTheRunAtItsOwnRate_AlsoInTheFrameOfTheFirst(bool sameFrame)
    {
        var target = CombatFixture.Target();
        var ticks = new List<double>();
        target.onTakeDamage += (amount, _) => ticks.Add(amount);

        target.TakeDamageOverTime(null, 10, 2, 0.5f, source: "fire");
        if (!sameFrame)
        {
            host.StepFrames(3);
        }

        // The first call plans 4 ticks of 10 × 0.5 = 5. The second adds its own 4 ticks, but its
        // rate of 100 is ignored, so 8 ticks of 5 follow under one timer.
        target.TakeDamageOverTime(null, 100, 2, 0.5f, source: "fire");
        host.StepFrames(40);

        Assert.Equal(Enumerable.Repeat(5.0, 8), ticks);
        Assert.Single(target.dotTimers);
    }

    [Fact]
    public void AnotherSource_RunsBeside_AndAFinishedSourceStartsAfresh()
    {
        var target = CombatFixture.Target(1_000);
        target.TakeDamageOverTime(null, 10, 1, 0.5f, source: "a");
        target.TakeDamageOverTime(null, 20, 1, 0.5f, source: "b");
        host.StepFrames(10);
        // Both runs last one second, so they take 10 + 20 = 30 together.
        Assert.Equal(1_000 - 30, target.health, 6);

        target.TakeDamageOverTime(null, 40, 1, 0.5f, source: "a");
        host.StepFrames(10);
        Assert.Equal(1_000 - 70, target.health, 6);
        // The finished second run of "a" is still listed, while the entry of "b" is gone. A key in
        // the table therefore does not mean that ticks are still due.
        Assert.Equal(["a"], target.dotTimers.Keys);
    }

    /// <summary>
    /// The last row is valid input: 0.4 s holds no whole tick of 0.5 s, so nothing happens and no
    /// error is logged. The other frequencies cannot divide a duration into ticks and must be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 1f, true)]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, true)]
    [InlineData(0.5f, 0.4f, false)]
    public void NoTicks_DealNothingAndScheduleNothing_AndABadFrequencyIsRefusedWithAnError(float frequency, float time, bool error)
    {
        var target = CombatFixture.Target();

        target.TakeDamageOverTime(null, 10, time, frequency);
        host.StepFrames(10);

        Assert.Equal(100, target.health);
        Assert.Empty(target.dotTimers);
        Assert.Equal(error, host.Errors.Any());
    }
}
