/*
 * Tests the timed status effects in DamageableAffects on their own, without a health module. An
 * entry is identified by its type and source, while begin and finish events are raised per type:
 * begin with the first entry, finish with the last one gone. The constructor writes both events to
 * a list, so tests can check their order and number. Time moves through StepSeconds or the host,
 * and entries end by timer or by a remove call.
 */
using static DamageableAffects.Type;

namespace Game.Tests.World.Health;

public sealed class DamageableAffectsTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly DamageableAffects affects = new();
    private readonly List<string> events = [];

    public DamageableAffectsTests()
    {
        affects.onBeginAffect += t => events.Add("begin " + t);
        affects.onFinishAffect += t => events.Add("finish " + t);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ReapplyingFromOneSource_KeepsTheFirstValue_AndRunsAFullNewDurationFromNow()
    {
        affects.ApplyAffect(null, WEAKENED, 5, 30, "weapon");
        host.Step(1);
        affects.ApplyAffect(null, WEAKENED, 5, 50, "weapon");

        // The second call keeps the value 30 and adds no entry; it only renews the time.
        Assert.Equal(30, Assert.Single(affects.affectors).value);
        // The five seconds count from the second call: still present after 4.75 s, gone after 5.25
        // s. The repeated call raises no second begin event.
        StepSeconds(4.75);
        Assert.True(affects.HasAffect(WEAKENED));
        StepSeconds(0.5);
        Assert.False(affects.HasAffect(WEAKENED));
        Assert.Equal(["begin WEAKENED", "finish WEAKENED"], events);
    }

    [Fact]
    public void TwoSources_AreTwoEntries_TheTypeFinishesWhenTheLaterEnds()
    {
        affects.ApplyAffect(null, SLOWED, 2, 0.5, "ice");
        affects.ApplyAffect(null, SLOWED, 4, 0.8, "mud");
        affects.ApplyAffect(null, ICED, 4, 10, "ice");

        // Value and duration are independent: "ice" slows by 0.5 for 2 s and "mud" by 0.8 for 4 s.
        // The ICED entry shares the source "ice" and has the value 10, which must not leak into
        // the SLOWED readings.
        Assert.Equal((0.8, 0.5), (affects.GetHighestAffectValue(SLOWED), affects.GetLowestAffectValue(SLOWED)));
        Assert.True(affects.HasAffect(SLOWED, "mud"));
        // Sources are compared with regard to case.
        Assert.False(affects.HasAffect(SLOWED, "Mud"));
        StepSeconds(3);
        Assert.Equal((0.8, 0.8), (affects.GetHighestAffectValue(SLOWED), affects.GetLowestAffectValue(SLOWED)));
        // After 3 s the "ice" entry has run out, but "mud" still holds the type, so no finish
        // event is raised yet.
        Assert.Equal(["begin SLOWED", "begin ICED"], events);
        StepSeconds(1.5);
        Assert.Equal(["begin SLOWED", "begin ICED", "finish SLOWED", "finish ICED"], events);
    }

    [Theory]
    [InlineData(STUNNED)]
    [InlineData(POISONED)]
    public void ATypeWithoutEntries_ReadsAbsentAndZero_AndRemovesNothing(DamageableAffects.Type type)
    {
        affects.ApplyAffect(null, ON_FIRE, 3, 7);

        Assert.False(affects.HasAffect(type));
        Assert.Equal((0d, 0d), (affects.GetHighestAffectValue(type), affects.GetLowestAffectValue(type)));
        Assert.False(affects.RemoveAffect(type));
        // The fire was applied without naming a source, and "weapon" does not match it, so the
        // entry stays and no finish event appears.
        Assert.False(affects.RemoveAffect(ON_FIRE, "weapon"));
        Assert.Equal(["begin ON_FIRE"], events);
    }

    [Fact]
    public void RemoveAffect_BySourceOrFirstOfType_FinishesOnlyWithTheLastEntry()
    {
        affects.ApplyAffect(null, ICED, 9, 1, "a");
        affects.ApplyAffect(null, ICED, 9, 2, "b");

        Assert.True(affects.RemoveAffect(ICED, "b"));
        Assert.Equal(["begin ICED"], events);
        // Without a source the first entry of the type is removed. Here that is "a", the last one
        // left, so the type finishes now.
        Assert.True(affects.RemoveAffect(ICED));
        Assert.Equal(["begin ICED", "finish ICED"], events);
        Assert.Empty(affects.affectors);
    }

    [Fact]
    public void AnEffectRemovedByHand_AndAppliedAgain_RunsItsFullNewTime()
    {
        affects.ApplyAffect(null, STUNNED, 2, 0, "weapon");
        host.Step(1);
        affects.RemoveAffect(STUNNED, "weapon");
        affects.ApplyAffect(null, STUNNED, 2, 0, "weapon");

        // The timer of the removed effect would run out within this stretch. It must not take the
        // new entry with it, although both share type and source.
        StepSeconds(1.5);
        Assert.True(affects.HasAffect(STUNNED));
        StepSeconds(1);
        Assert.False(affects.HasAffect(STUNNED));
    }

    [Fact]
    public void RemoveAllAffects_FinishesEachTypeOnceInOrderOfItsFirstEntry_AndNoTimerFiresAfter()
    {
        affects.ApplyAffect(null, ICED, 1, 1, "a");
        affects.ApplyAffect(null, WEAKENED, 1, 1, "a");
        affects.ApplyAffect(null, ICED, 1, 1, "b");
        // Drops the begin events so that only the finishes are compared. ICED has two entries but
        // finishes once, ahead of WEAKENED because it was applied first.
        events.Clear();

        affects.RemoveAllAffects();
        Assert.Equal(["finish ICED", "finish WEAKENED"], events);

        affects.ApplyAffect(null, ICED, 5, 1, "a");
        // Two seconds is longer than the cleared one-second timers and shorter than the new five
        // seconds, so an old timer still running would show up as a missing effect.
        StepSeconds(2);
        Assert.True(affects.HasAffect(ICED, "a"));
    }

    [Fact]
    public void Durations_RunOnRealTime_WhileTheGameIsPaused()
    {
        Engine.Time.TimeScale = 0;
        affects.ApplyAffect(null, ICED, 1, 1);

        StepSeconds(1.5);

        Assert.False(affects.HasAffect(ICED));
    }

    /// <summary>
    /// Turns seconds into whole frames. Rounding, where a plain cast would cut off, keeps a
    /// quotient just under a whole number from losing a frame.
    /// </summary>
    private void StepSeconds(double seconds) => host.StepFrames((int)Math.Round(seconds / TestEngine.Frame));
}
