/*
 * Tests GenericAnimation, which plays named preset entries on an animator and reports back through
 * a hit and a completion callback. A play starts the state, shows its equipment and schedules a
 * finish after clip length over speed. The hit callback runs at the clip's hit event or, failing
 * that, at the finish just before completion. Replacing a play finishes it first, while cancelling
 * drops its callbacks. The tests step fixed frames and compare the callbacks' order, often with
 * the frame number they ran in.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Toolkit.Animation;

public sealed class GenericAnimationTests : IDisposable
{
    /// <summary>
    /// Seconds per step. A clip of 1 s at speed 1 therefore finishes ten frames after it starts,
    /// and the frame numbers expected below depend on this.
    /// </summary>
    private const double Frame = 0.1;

    private readonly TestEngine host = new();
    /// <summary>
    /// Callbacks add their names here as they run, so comparing the list checks order, count and
    /// absence together.
    /// </summary>
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Clip length 1 at speed 2 is due after 0.5 s of real time, even with game time stopped at
    /// scale 0. Steps of 0.1 s can notice it up to one frame late, so the window ends at 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Completion_FallsAfterClipLengthOverSpeed_OfRealTime_WhateverTheTimeScale(float timeScale)
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        host.Step(Frame);
        Time.TimeScale = timeScale;
        var start = Time.RealtimeSinceStartup;
        var completedAt = -1f;

        anim.PlayAnimation("swing", 2f, true, () =>
        {
            calls.Add("complete");
            completedAt = Time.RealtimeSinceStartup - start;
        }, () => calls.Add("hit"));
        host.Engine.StepFrames(10, Frame);

        // The Swing clip has no hit event, so its hit callback runs at the finish, ahead of
        // completion.
        Assert.Equal(["hit", "complete"], calls);
        Assert.InRange(completedAt, 0.5f - 1e-4f, 0.5f + Frame + 1e-4f);
        Assert.False(anim.forcePlaying);
        Assert.Equal(1f, anim.animator!.Speed);
    }

    [Fact]
    public void Play_StartsTheStateAtTheSpeed_ShowsTheEquipment_AndNotifies()
    {
        var fixture = new AnimationFixture();
        var anim = fixture.AddGenericAnimation();
        var sword = anim.preset!.Find("attack")!.equipItems[0].item!;
        var notified = new List<(string, float, bool)>();
        anim.onAnimationPlay = (type, speed, force, _, _) => notified.Add((type, speed, force));

        anim.PlayAnimation("attack", 1.5f);
        host.Step(Frame);

        Assert.True(sword.ActiveSelf);
        Assert.True(fixture.Animator.GetCurrentStateInfo(0).IsName("Attack"));
        Assert.Equal(1.5f, fixture.Animator.Speed);
        // The overload without an override argument reports true, meaning that it replaces a
        // running play.
        Assert.Equal([("attack", 1.5f, true)], notified);
        Assert.True(anim.IsPlayingAnimation("attack"));
        Assert.Same(anim.preset.Find("attack"), anim.currentAnimData);

        // At speed 1.5 the clip lasts about 0.67 s, so ten more frames go past the finish, which
        // hides the sword.
        host.Engine.StepFrames(10, Frame);
        Assert.False(sword.ActiveSelf);
    }

    [Fact]
    public void HitEventMidway_RunsTheHitCallbackThen_AndNotAgainAtTheFinish()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        var hookRuns = 0;
        // Added before the play starts, so PlayAnimation has to keep it. It runs with the hit
        // event and is gone once the play has finished.
        anim.onAnimationEventHit += () => hookRuns++;

        anim.PlayAnimation("attack", () => calls.Add("complete@" + Time.FrameCount), () => calls.Add("hit@" + Time.FrameCount));
        host.Engine.StepFrames(15, Frame);

        // The clip's event at 0.5 s falls in frame 5 and the finish at 1 s in frame 10. The finish
        // must not repeat a hit that has already run.
        Assert.Equal(["hit@5", "complete@10"], calls);
        Assert.Equal(1, hookRuns);
        Assert.Null(anim.onAnimationEventHit);
    }

    [Fact]
    public void WithoutOverride_DuringAnotherPlay_TheRequestIsDropped_AndItsCallbacksNeverRun()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        anim.PlayAnimation("swing", () => calls.Add("first complete"), () => calls.Add("first hit"));
        host.Step(Frame);

        // False means do not override, so the running swing goes on and this request is not queued
        // for later. The 30 frames are long enough to show a late start.
        anim.PlayAnimation("attack", 1f, false, () => calls.Add("second complete"), () => calls.Add("second hit"));
        host.Engine.StepFrames(30, Frame);

        Assert.Equal(["first hit", "first complete"], calls);
    }

    [Fact]
    public void SecondPlay_FinishesTheFirstAtOnce_ThenRunsItsOwnCourse()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        anim.PlayAnimation("swing", () => calls.Add("first complete"), () => calls.Add("first hit"));
        host.Engine.StepFrames(3, Frame);

        anim.PlayAnimation("swing", () => calls.Add("second complete@" + Time.FrameCount), () => calls.Add("second hit"));

        // Both callbacks of the first play run inside the second PlayAnimation call, before any
        // further frame, so a caller's callbacks can fire while it is still starting something
        // new.
        Assert.Equal(["first hit", "first complete"], calls);
        Assert.True(anim.forcePlaying);
        host.Engine.StepFrames(30, Frame);
        // The second play starts at frame 3 and lasts its full ten frames, to 13. The first play's
        // finish, due at frame 10, must not cut it short.
        Assert.Equal(["first hit", "first complete", "second hit", "second complete@13"], calls);
    }

    [Fact]
    public void PlayStartedFromTheCompletionCallback_KeepsItsOwnCallbacks()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        anim.PlayAnimation("short", () =>
        {
            calls.Add("first complete");
            // This play starts while the first one's finish is still running. The finish must
            // therefore let go of the old callbacks before it calls them, or it would wipe the new
            // ones.
            anim.PlayAnimation("short", () => calls.Add("second complete"), () => calls.Add("second hit"));
        });

        host.Engine.StepFrames(10, Frame);

        Assert.Equal(["first complete", "second hit", "second complete"], calls);
        Assert.False(anim.forcePlaying);
    }

    [Fact]
    public void Cancel_SwitchesTheEquipmentOff_AndTheCancelledPlaysCallbacksNeverRun()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        var sword = anim.preset!.Find("attack")!.equipItems[0].item!;
        anim.PlayAnimation("attack", () => calls.Add("complete"), () => calls.Add("hit"));
        host.Engine.StepFrames(2, Frame);

        anim.CancelAnimation();
        host.Engine.StepFrames(30, Frame);
        // A finish that still arrives after a cancel finds no callbacks left, so calling it
        // directly must do nothing.
        anim.OnAnimationFinished();

        Assert.Empty(calls);
        Assert.False(sword.ActiveSelf);
        Assert.False(anim.forcePlaying);
        Assert.Null(anim.currentAnimData);
        Assert.Null(anim.lastFinishedCall);
    }

    [Fact]
    public void FinishOfACancelledPlay_NeverEndsALaterPlayEarly()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        anim.PlayAnimation("swing", () => calls.Add("first complete"));
        host.Engine.StepFrames(5, Frame);
        anim.CancelAnimation();

        anim.PlayAnimation("swing", () => calls.Add("second complete@" + Time.FrameCount));
        // Brings the test to frame 12. The first play's finish was due at frame 10 and would have
        // ended the second play, which started at frame 5 and is due at 15.
        host.Engine.StepFrames(7, Frame);

        Assert.Empty(calls);
        Assert.True(anim.IsPlayingAnimation());
        host.Engine.StepFrames(10, Frame);
        Assert.Equal(["second complete@15"], calls);
    }

    [Fact]
    public void FinishStillWaitingToJoinTheScheduler_WhenCancelled_DoesNothing()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        host.Step(Frame);

        // All before the scheduler's next step: the short play's finish cannot be cancelled by id yet.
        anim.PlayAnimation("short", () => calls.Add("short complete"));
        anim.CancelAnimation();
        anim.PlayAnimation("swing", () => calls.Add("swing complete@" + Time.FrameCount));
        // The short play lasts 0.1 s, so its finish comes due within these five frames and must be
        // ignored, although a newer play is running by then.
        host.Engine.StepFrames(5, Frame);

        Assert.Empty(calls);
        Assert.True(anim.IsPlayingAnimation("swing"));
        host.Engine.StepFrames(10, Frame);
        Assert.Equal(["swing complete@11"], calls);
    }

    [Fact]
    public void IsPlayingAnimation_WithoutAKey_FollowsForcePlaying_WithOneComparesTheCurrentKey()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        Assert.False(anim.IsPlayingAnimation());

        // Setting a time makes swing the current key but does not count as a play, so the call
        // without a key stays false while the matching key gives true.
        anim.SetAnimationTime("swing", 0.5f);
        Assert.False(anim.IsPlayingAnimation());
        Assert.False(anim.IsPlayingAnimation(""));
        Assert.True(anim.IsPlayingAnimation("swing"));
        Assert.False(anim.IsPlayingAnimation("attack"));

        anim.PlayAnimation("attack");
        Assert.True(anim.IsPlayingAnimation());
        Assert.True(anim.IsPlayingAnimation("attack"));
    }

    [Fact]
    public void SetAnimationTime_ShowsTheStateFrozen_WithItsEquipment_AndSchedulesNothing()
    {
        var fixture = new AnimationFixture();
        var anim = fixture.AddGenericAnimation();
        var sword = anim.preset!.Find("attack")!.equipItems[0].item!;
        var notified = new List<(string, float)>();
        anim.onAnimationSetTime = (type, time) => notified.Add((type, time));

        anim.SetAnimationTime("attack", 0.5f);
        // Twenty frames is twice the clip's length. The state still stands at 0.5 because the
        // animator's speed is 0, and the sword stays visible because no finish is scheduled to
        // hide it.
        host.Engine.StepFrames(20, Frame);

        var state = fixture.Animator.GetCurrentStateInfo(0);
        Assert.True(state.IsName("Attack"));
        Assert.Equal(0.5f, state.NormalizedTime, 1e-4f);
        Assert.Equal(0f, fixture.Animator.Speed);
        Assert.True(sword.ActiveSelf);
        Assert.Equal([("attack", 0.5f)], notified);
        Assert.Null(anim.lastFinishedCall);
        Assert.True(anim.IsPlayingAnimation("attack"));
    }

    /// <summary>
    /// Clip length over a speed of 0 gives no finite due time, so the play stays on after 10 s.
    /// Calling the finish by hand still completes it.
    /// </summary>
    [Fact]
    public void SpeedZero_LeavesTheFinishNeverDue()
    {
        var anim = new AnimationFixture().AddGenericAnimation();

        anim.PlayAnimation("swing", 0f, true, () => calls.Add("complete"));
        host.Engine.StepFrames(100, Frame);

        Assert.Empty(calls);
        Assert.True(anim.forcePlaying);
        anim.OnAnimationFinished();
        Assert.Equal(["complete"], calls);
    }

    [Fact]
    public void FailingHitCallback_IsLogged_AndThePlayStillFinishes()
    {
        var anim = new AnimationFixture().AddGenericAnimation();

        // Swing runs its hit callback as part of the finish, so this exception is thrown in the
        // very step that must go on to call completion and clear forcePlaying.
        anim.PlayAnimation("swing", () => calls.Add("complete"), () => throw new InvalidOperationException("boom"));
        host.Engine.StepFrames(15, Frame);

        Assert.Equal(["complete"], calls);
        Assert.False(anim.forcePlaying);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownType_IsLogged_AndTheCurrentPlayGoesOn()
    {
        var anim = new AnimationFixture().AddGenericAnimation();
        anim.PlayAnimation("swing", () => calls.Add("complete"));

        // This overload would normally replace the running play. The type has to be looked up
        // before anything is stopped, so an unknown name leaves swing and its callbacks untouched.
        anim.PlayAnimation("dance", () => calls.Add("dance complete"));

        Assert.True(anim.IsPlayingAnimation("swing"));
        Assert.Contains(host.Errors, e => e.Contains("\"dance\"", StringComparison.Ordinal));
        host.Engine.StepFrames(15, Frame);
        Assert.Equal(["complete"], calls);
    }

    /// <summary>
    /// The preset is a shared asset, so swords are stored in the component's own copy. The fixture
    /// initializes the first component's attack entry alone, which is why the asset and the second
    /// copy still have no item.
    /// </summary>
    [Fact]
    public void Wake_CopiesThePreset_SoEquipmentIsMadePerComponent_OnTheBone_WithTheTemplatesLocalPose()
    {
        var fixture = new AnimationFixture();
        var first = fixture.AddGenericAnimation();
        var twin = new GameObject("Twin");
        twin.SetActive(false);
        var second = twin.AddComponent<GenericAnimation>();
        second.preset = fixture.Preset;
        twin.SetActive(true);

        var sword = first.preset!.Find("attack")!.equipItems[0].item!;
        Assert.NotSame(fixture.Preset, first.preset);
        Assert.Null(fixture.Preset.Find("attack")!.equipItems[0].item);
        Assert.NotSame(first.preset, second.preset);
        Assert.Null(second.preset!.Find("attack")!.equipItems[0].item);
        Assert.Same(fixture.RightHand, sword.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.2f, 0.1f), sword.Transform.LocalPosition);
        Assert.False(sword.ActiveSelf);
        Assert.Equal("swing", first.preset.Find("swing")!.type);
        // The preset holds two swing entries, and Find returns the earlier one, not the later one
        // that plays Idle for 9 s.
        Assert.Equal("Swing", first.preset.Find("swing")!.sequenceName);
    }

    [Fact]
    public void DestroyedComponent_ScheduledFinishDoesNothing()
    {
        var fixture = new AnimationFixture();
        var anim = fixture.AddGenericAnimation();
        anim.PlayAnimation("swing", () => calls.Add("complete"));
        // One step lets the finish join the scheduler, so it is really pending when the figure is
        // destroyed. It comes due within the 20 frames below and must neither call back nor log an
        // error.
        host.Step(Frame);

        EngineObject.Destroy(fixture.Root);
        host.Engine.StepFrames(20, Frame);

        Assert.Empty(calls);
        Assert.Empty(host.Errors);
    }
}
