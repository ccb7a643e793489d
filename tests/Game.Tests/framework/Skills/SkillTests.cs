/*
 * Exercises a skill on the engine's simulated clock: its timers and events, its cooldown under a
 * holder's stats, the executable it runs and the stats it lends. Tests register templates with
 * SkillFixture's Database, take a working instance from a SkillReference or from a module's list,
 * cast it, and step the TestEngine to chosen moments around the expected end of a timer. The
 * registration has to come first, because both ways look the skill up by id.
 */
using System.Numerics;
using Engine;
using Tolm.Core;
using static Game.Tests.Framework.Skills.SkillFixture;

namespace Game.Tests.Framework.Skills;

public sealed class SkillTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACast_IsActiveForItsDuration_ReadyAfterItsCooldown_AndRaisesCastFinishReadyInOrder()
    {
        Database(Skill("dash", duration: 2, cooldown: 5));
        var module = Module();
        module.AddSkill("dash", 0);
        var skill = module.list[0].skill;
        // Moves the clock off its start, so the times below are measured from the cast and not
        // from zero.
        host.StepFrames(2);
        var castAt = Time.RealtimeSinceStartup;
        var seen = new List<string>();
        skill.onCast += () => seen.Add("cast");
        skill.onFinish += () => seen.Add("finish after " + (Time.RealtimeSinceStartup - castAt));
        skill.onReady += () => seen.Add("ready after " + (Time.RealtimeSinceStartup - castAt));

        skill.Cast();
        Assert.Equal((false, true), (skill.isReady, skill.isActive));
        // The checks straddle each deadline: 1.75 s is still active, 2.25 s is finished, 4.75 s is
        // still cooling down and 5.25 s is ready.
        host.StepUntilGameTime(Time.GameTime + 1.75);
        Assert.True(skill.isActive);
        host.StepUntilGameTime(Time.GameTime + 0.5);
        Assert.False(skill.isActive);
        host.StepUntilGameTime(Time.GameTime + 2.5);
        Assert.False(skill.isReady);
        host.StepUntilGameTime(Time.GameTime + 0.5);

        Assert.True(skill.isReady);
        // The events carry the exact times 2 and 5, so they fire in the frame in which the timer
        // is due and not at the later checks.
        Assert.Equal(["cast", "finish after 2", "ready after 5"], seen);
    }

    [Fact]
    public void ASkillNotReady_IgnoresACast_ButAForcedRecastStartsASecondPairOfTimers()
    {
        Database(Skill("dash", duration: 2, cooldown: 5));
        var skill = SkillReferenceTo("dash");
        var casts = 0;
        var readies = 0;
        skill.onCast += () => casts++;
        skill.onReady += () => readies++;
        skill.Cast();
        host.StepUntilGameTime(1);

        skill.Cast();
        Assert.Equal(1, casts);
        skill.Cast(forceCast: true);
        // The forced cast happens at time 1 and moves lastCastTime there, although the first
        // cooldown is still running.
        Assert.Equal((2, 1f), (casts, skill.lastCastTime));

        // The first pair still fires on its own time: ready again 5 s after the first cast, then once more.
        host.StepUntilGameTime(5.25);
        Assert.Equal((true, 1), (skill.isReady, readies));
        // The second pair started at 1, so its ready event is due at 1 + 5 = 6.
        host.StepUntilGameTime(6.25);
        Assert.Equal(2, readies);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(25, 8)]
    [InlineData(100, 5)]
    [InlineData(-50, 20)]
    [InlineData(-100, 1000)]
    [InlineData(-5000, 1000)]
    [InlineData(double.NaN, 10)]
    public void TheCooldown_IsShortenedByTheHoldersReduction_AndNeverDividesByZeroOrTurnsNegative(double reduce, float cooldown)
    {
        Database(Skill("dash", cooldown: 10));
        var module = OnCharacter("hero", ("cooldown.reduce", reduce));
        // This character is created last and so becomes the local player; its different reduction
        // shows that a skill reads its own holder's stats and not the local player's.
        var stranger = OnCharacter("stranger", ("cooldown.reduce", 300));
        module.AddSkill("dash", 0);
        stranger.AddSkill("dash", 0);

        // The expected values fit 10 / (1 + reduce / 100) with the divisor kept at 0.01 or more:
        // 25 gives 10 / 1.25 = 8, -50 gives 10 / 0.5 = 20, and both -100 and -5000 stop at 10 /
        // 0.01 = 1000. NaN counts as no reduction.
        Assert.Equal(cooldown, module.list[0].skill.cooldownTime, 3);
        Assert.Equal(2.5f, stranger.list[0].skill.cooldownTime, 3);
        // A skill that no module holds has no stats to read and keeps its base cooldown.
        Assert.Equal(10f, SkillReferenceTo("dash").cooldownTime);
    }

    [Fact]
    public void FillsAndTimesLeft_RunOnGameTime_WhileTheFlagsFollowRealTime()
    {
        Database(Skill("dash", duration: 2, cooldown: 4));
        var skill = SkillReferenceTo("dash");
        host.StepFrames(1);
        skill.Cast();
        // Slowed only after the cast, so real time and game time drift apart from this point on.
        Time.TimeScale = 0.5f;

        host.StepFrames(8);

        // Two seconds of real time: the flags have moved on, game time only half as far.
        Assert.Equal((false, false), (skill.isActive, skill.isReady));
        // One second of game time has passed: 1 / 2 = 0.5 of the duration with 1 s left, and 1 / 4
        // = 0.25 of the cooldown with 3 s left.
        Assert.Equal((0.5f, 1f, 0.25f, 3f), (skill.durationDt, skill.durationSecondsLeft, skill.cooldownDt, skill.cooldownSecondsLeft));
        skill.ResetCooldown();
        // The reset completes the readings based on game time, but it does not make the skill
        // ready.
        Assert.Equal((1f, 0f, false), (skill.cooldownDt, skill.cooldownSecondsLeft, skill.isReady));
    }

    [Fact]
    public void AnInstantSkill_IsActiveOnlyUntilTheSchedulersNextStep_AndItsDurationReadsOver()
    {
        Database(Skill("blink", duration: 0, cooldown: 1));
        var skill = SkillReferenceTo("blink");
        host.StepFrames(1);

        skill.Cast();
        // A duration of 0 reads as complete (1) at once, while the active flag stays up until the
        // next step.
        Assert.Equal((true, 1f), (skill.isActive, skill.durationDt));
        host.Step();

        Assert.False(skill.isActive);
    }

    [Fact]
    public void TheExecutable_RunsOnACopyAtTheCastPosition_WhichIsGoneByTheNextFrame_AndAFailureStillCasts()
    {
        var template = new GameObject("effect");
        template.AddComponent<RecordingExecutable>();
        var failing = new GameObject("failing");
        failing.AddComponent<FailingExecutable>();
        var dash = Skill("dash");
        dash.executableTemplate = template.GetComponent<RecordingExecutable>();
        var bad = Skill("bad");
        bad.executableTemplate = failing.GetComponent<FailingExecutable>();
        Database(dash, bad);
        var skill = SkillReferenceTo("dash");
        var broken = SkillReferenceTo("bad");
        var brokenCast = false;
        broken.onCast += () => brokenCast = true;

        skill.Cast(new Vector3(1, 2, 3));
        broken.Cast();
        host.Step();

        // The text has no " (gone)", so the copy still existed when Execute ran, and it stood at
        // the position passed to Cast.
        Assert.Equal(["dash at <1, 2, 3>"], RecordingExecutable.runs);
        // The template is the one left; the copy made for the cast has been destroyed within the
        // step.
        Assert.Single(EngineObject.FindObjectsOfType<RecordingExecutable>());
        // The exception ends up in the engine's errors and does not stop the cast: onCast was
        // raised, and the default 5 s cooldown still runs out below.
        Assert.True(brokenCast);
        Assert.Contains(host.Errors, e => e.Contains("effect failed", StringComparison.Ordinal));
        host.StepUntilGameTime(Time.GameTime + 5.5);
        Assert.True(broken.isReady);
    }

    [Fact]
    public void ACopy_BuildsItsStatsFromItsFixedStats_AndAnUpgradableSkillRebuildsOnEveryLevel()
    {
        var upgradable = DataAsset.CreateInstance<BaseUpgradableSkill>();
        upgradable.type = "rage";
        upgradable.fixedStats.Add(new StatValue { stat = Stats.StatFixture.Stat("damage"), value = 5 });
        upgradable.purchasable = DataAsset.CreateInstance<PurchasableItemScriptable>();
        Database(Skill("dash", stats: ("speed", 10)), upgradable);

        var dash = SkillReferenceTo("dash");
        var rage = (BaseUpgradableSkill)SkillReferenceTo("rage");
        var rebuilt = 0;
        rage.stats.onCollectionChanged += () => rebuilt++;
        rage.fixedStats[0].value = 7;
        // Setting the level is what rebuilds the stats: they then hold the edited 7 instead of 5,
        // with one change event for both lines together.
        rage.purchasable!.SetLevel(3);

        Assert.Equal((10d, 7d, 1), (dash.stats.GetStatValue("speed"), rage.stats.GetStatValue("damage"), rebuilt));
        // The record of an upgradable skill holds its level and none of its stats.
        Assert.Equal("{\"level\":3}", rage.SerializeJSON().ToString());
        rage.DeserializeJSON(JSONNode.Parse("{\"level\":1}"));
        Assert.Equal(1, rage.purchasable.level);
        Assert.Null(new SkillReference("missing").CreateInstance());
        Assert.Equal(-999999f, dash.lastCastTime);
    }

    [Fact]
    public void OnACharacter_AnActiveSkillsStats_ReachItsFinalStats()
    {
        Database(Skill("fury", duration: 2, cooldown: 5, stats: ("damage", 5)));
        var module = OnCharacter("hero");
        module.AddSkill("fury", 0);
        var player = (PlayerCharacter)module.owner;
        host.StepFrames(1);

        module.list[0].skill.Cast();
        // Read without a step in between, so the stat passes from the skill through the module to
        // the character during the cast itself.
        Assert.Equal(5d, player.finalStats.GetStatValue("damage"));
        host.StepUntilGameTime(Time.GameTime + 2.25);

        Assert.Equal(0d, player.finalStats.GetStatValue("damage"));
    }

    /// <summary>
    /// The id must be in the registered database; an unknown one gives null, which the callers here
    /// do not expect.
    /// </summary>
    private static Skill SkillReferenceTo(string id) => new SkillReference(id).CreateInstance()!;
}

/// <summary>An executable whose effect fails.</summary>
internal sealed class FailingExecutable : SkillExecutable
{
    /// <summary>
    /// TheExecutable test looks for this message among the engine's errors, so the two texts must
    /// stay in step.
    /// </summary>
    public override void Execute(Skill skill) => throw new InvalidOperationException("effect failed");
}
