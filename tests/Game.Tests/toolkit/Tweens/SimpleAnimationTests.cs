/*
 * Checks the pooled tween runner: easing, delays, cancelling, pausing, pool reuse and the
 * shortcuts that move, turn and scale transforms. A tween hands out its first value inside the
 * Animate call, then advances once per engine step by scaled frame time, 0.25 s by default, and
 * runs its completion after its last value. Tests record these callbacks in order in calls and
 * read the tween handle between steps. The runner is a shared instance, so numAnimations also
 * shows whether finished tweens were given back.
 */
using System.Numerics;
using Engine;
using static SimpleAnimation;

namespace Game.Tests.Toolkit.Tweens;

public sealed class SimpleAnimationTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Values for a one-second tween in quarter steps. SMOOTH matches 3t^2 - 2t^3: at t = 0.25 that
    /// is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    public static TheoryData<TimeStep, float[]> Sequences => new()
    {
        { TimeStep.LINEAR, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        { TimeStep.SMOOTH, [0f, 0.15625f, 0.5f, 0.84375f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Animate_HandsTheEasedProgressEachStep_AndCompletesRightAfterTheLastFrame(TimeStep timeStep, float[] expected)
    {
        Animate(1f, 0f, timeStep, v => calls.Add("f" + v), () => calls.Add("c"));
        Assert.Equal(["f0"], calls);

        // Four frames finish the tween; the fifth shows that nothing is called after completion.
        host.StepFrames(5);

        Assert.Equal([.. expected.Select(v => "f" + v), "c"], calls);
        Assert.Equal(0, numAnimations);
    }

    [Fact]
    public void Delay_CountsDownWholeFrames_AndTheFirstStepAfterItAdvancesAWholeFrame()
    {
        var tween = AnimateLinear(1f, 0.5f, v => calls.Add("f" + v));
        var delays = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            host.Step(0.2);
            delays.Add(tween.delay);
        }

        // The third step takes the delay from 0.1 to -0.1. The 0.1 s of overshoot is not credited
        // to the tween, which still has only its first value.
        Assert.Equal([0.3f, 0.1f, -0.1f], delays, new FloatComparer(1e-5f));
        Assert.Equal(["f0"], calls);

        host.Step(0.2);
        // The first advance is a whole 0.2 s frame, not 0.2 plus the earlier overshoot.
        Assert.Equal(["f0", "f0.2"], calls);
    }

    [Fact]
    public void CancelAnimations_MarksActiveTaggedTweens_NotPendingOrUntaggedOnes()
    {
        var active = Animate(1f, 0f, TimeStep.LINEAR, null, () => calls.Add("active"), "crash");
        var untagged = Animate(1f, 0f, TimeStep.LINEAR, null, () => calls.Add("untagged"));
        host.Step();

        // Made after the last step, so the runner has not picked it up yet. It carries the same
        // tag as the active tween but must survive the cancel.
        var pending = Animate(0.5f, 0f, TimeStep.LINEAR, null, () => calls.Add("pending"), "crash");
        CancelAnimations("crash");
        CancelAnimations("");

        Assert.True(active.isCancelled);
        Assert.False(active.isActive);
        Assert.False(pending.isCancelled);
        Assert.False(untagged.isCancelled);

        host.StepFrames(4);
        // The pending tween lasts 0.5 s and ends after two of these frames; the untagged one has
        // 0.75 s left and ends after three.
        Assert.Equal(["pending", "untagged"], calls);
        Assert.Equal(0, numAnimations);
    }

    [Fact]
    public void CancelledTween_StillCountsItsDelayDown_AndIsDroppedAfterIt_WithoutCallbacks()
    {
        var tween = AnimateLinear(1f, 0.5f, v => calls.Add("f" + v), () => calls.Add("c"), "t");
        host.Step();
        // Half of the 0.5 s delay is still left. The next step brings it to 0 with the tween still
        // counted, and only the one after removes it.
        CancelAnimations("t");

        host.Step();
        Assert.Equal(1, numAnimations);
        host.Step();
        Assert.Equal(0, numAnimations);
        host.StepFrames(4);

        Assert.Equal(["f0"], calls);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void StaleHandle_OfAReusedRecord_DoesNotCancelTheNewTween()
    {
        // One default frame completes this tween and returns its record to the pool, where the
        // next tween can take it.
        var old = AnimateLinear(0.25f);
        host.Step();
        Assert.False(old.isActive);

        var fresh = AnimateLinear(1f, null, () => calls.Add("fresh"));
        // The old handle must notice that its record now serves another tween, so both the cancel
        // and the tag change have no effect.
        old.Cancel();
        old.tag = "changed";

        Assert.True(fresh.isActive);
        Assert.Null(fresh.tag);
        Assert.NotEqual(old, fresh);
        host.StepFrames(4);
        Assert.Equal(["fresh"], calls);
        // An unchanged pool size shows that the second tween needed no additional record.
        Assert.Equal(MAX_ANIMATIONS, SimpleAnimation.instance.PoolSize);
    }

    [Fact]
    public void TimeScaleZero_FreezesTweens_AndATweenOfNoLengthWaitsForTimeToRun()
    {
        var values = new List<float>();
        var tween = AnimateLinear(1f, v => values.Add(v));
        AnimateLinear(0f, null, () => calls.Add("instant"));
        host.Step();
        Time.TimeScale = 0f;
        Animate(0f, 0f, TimeStep.LINEAR, null, () => calls.Add("frozen instant"));
        host.StepFrames(3);

        // Frozen tweens still get their frame callback every step, with the same value: 0 at
        // creation, 0.25 after one running frame, then three repeats.
        Assert.Equal([0f, 0.25f, 0.25f, 0.25f, 0.25f], values);
        Assert.Equal(["instant"], calls);

        Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(0.5f, tween.dt);
        // A tween of zero length completes in a step only if time advances in it, so the one made
        // while frozen ends with the first running frame.
        Assert.Equal(["instant", "frozen instant"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LostFocusOrPause_HoldsTweensWhereTheyStood_UntilTheAppReturns(bool byFocus)
    {
        // This tween's 0.25 s delay is used up by the first step, so it stands right at its start
        // when the app leaves, while the other is already at 0.25.
        var tween = AnimateLinear(1f, 0.25f);
        var pending = AnimateLinear(1f);
        host.Step();
        Assert.Equal(0.25f, pending.dt);

        Leave(byFocus, true);
        var madeWhileAway = AnimateLinear(1f);
        host.StepFrames(3);
        Assert.Equal(0f, tween.delay);
        Assert.Equal(0.25f, pending.dt);
        Assert.Equal(0f, madeWhileAway.dt);

        Leave(byFocus, false);
        // Each tween goes on by one 0.25 s frame; the three frames spent away are not made up for.
        // A tween created while away is held as well and starts now.
        host.Step();
        Assert.Equal(0.25f, tween.dt);
        Assert.Equal(0.5f, pending.dt);
        Assert.Equal(0.25f, madeWhileAway.dt);
    }

    [Fact]
    public void ArcShortcut_RisesToItsHeightAtTheMiddle_AndLandsOnTheTarget()
    {
        var t = new GameObject("Flyer").Transform;
        AnimatePositionHeightCurve(1f, t, new Vector3(2, 0, 0), 1.5f);
        host.StepFrames(2);
        // Halfway, the flyer is at the middle of the straight line, x = 1, with the full arc
        // height of 1.5 added.
        Assert.Equal(new Vector3(1, 1.5f, 0), t.Position);

        host.StepFrames(2);
        AssertNear(new Vector3(2, 0, 0), t.Position);
    }

    [Fact]
    public void LocalArc_RisesAlongTheParentsUpAxis()
    {
        var parent = new GameObject("Parent").Transform;
        // Turned by 90 degrees about Z, the parent's up axis points to world -X and its X axis to
        // world +Y. The local midpoint (1, 1, 0) therefore lies at (-1, 1, 0) in the world.
        parent.Rotation = Rotations.Euler(0, 0, 90);
        var t = new GameObject("Child").Transform;
        t.SetParent(parent, false);

        AnimateLocalPositionHeightCurve(1f, t, new Vector3(2, 0, 0), 1f);
        host.StepFrames(2);

        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        AssertNear(new Vector3(-1, 1, 0), t.Position);
    }

    [Fact]
    public void LiveTarget_IsReadAgainEveryFrame()
    {
        var t = new GameObject("Mover").Transform;
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(4, 0, 0);

        AnimatePosition(1f, t, target);
        host.StepFrames(2);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);

        target.Position = new Vector3(8, 0, 0);
        host.Step();
        // The start stays the one taken at creation, so at 0.75 s the position is 0.75 * 8 = 6.
        // The mover jumps when its target does.
        Assert.Equal(new Vector3(6, 0, 0), t.Position);
    }

    [Fact]
    public void RotationShortcut_EndsOnTheTargetRotation()
    {
        var t = new GameObject("Turner").Transform;
        var to = Rotations.Euler(0, 90, 0);
        AnimatePositionRotation(0.5f, t, new Vector3(0, 0, 2), to, null, TimeStep.SMOOTH);
        host.StepFrames(2);

        Assert.Equal(new Vector3(0, 0, 2), t.Position);
        Assert.True(Rotations.Angle(to, t.Rotation) < 0.01f);
    }

    [Fact]
    public void ScaleShortcuts_GrowFromZeroWhateverTheStart_AndShrinkFromTheStart()
    {
        var grow = new GameObject("Grow").Transform;
        grow.LocalScale = new Vector3(2, 2, 2);
        var shrink = new GameObject("Shrink").Transform;
        shrink.LocalScale = new Vector3(2, 4, 2);

        AnimateLocalScaleTo1(1f, grow);
        AnimateLocalScaleTo0(1f, shrink);
        // Growing ignores the scale of 2 it starts with, and zero is applied inside the call, so
        // the full-size object isn't shown for a frame.
        Assert.Equal(Vector3.Zero, grow.LocalScale);

        host.StepFrames(2);
        Assert.Equal(new Vector3(0.5f), grow.LocalScale);
        Assert.Equal(new Vector3(1, 2, 1), shrink.LocalScale);

        host.StepFrames(2);
        Assert.Equal(Vector3.One, grow.LocalScale);
        Assert.Equal(Vector3.Zero, shrink.LocalScale);
    }

    [Fact]
    public void DestroyedTarget_EndsQuietly_WithItsCompletion_AndTheOthersGoOn()
    {
        var go = new GameObject("Doomed");
        var target = new GameObject("Target");
        var other = new GameObject("Other").Transform;
        AnimatePosition(1f, go.Transform, new Vector3(1, 0, 0), () => calls.Add("doomed"));
        // Moves the surviving object towards a target that gets destroyed. The last tween moves
        // the same object, so its final position also shows that the orphaned tween no longer
        // interferes.
        AnimatePositionRotationHeightCurve(1f, other, target.Transform, Quaternion.Identity, 1f, () => calls.Add("orphaned"));
        AnimatePosition(1f, other, new Vector3(0, 0, 4), () => calls.Add("other"));
        host.Step();

        EngineObject.Destroy(go);
        EngineObject.Destroy(target);
        host.StepFrames(3);

        // Losing the object or its target must not swallow the completion, or code waiting for it
        // would hang.
        Assert.Equal(["doomed", "orphaned", "other"], calls);
        Assert.Equal(new Vector3(0, 0, 4), other.Position);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ThrowingCallback_EndsTheStep_TheRestWaitForTheNextFrame_AndNothingCompletesTwice()
    {
        // Cleared before the throw, so a wrongly repeated completion would show as a second
        // "thrower" entry and not as another exception.
        var throws = true;
        AnimateLinear(0.25f, null, () => calls.Add("first"));
        AnimateLinear(0.25f, null, () =>
        {
            calls.Add("thrower");
            if (throws)
            {
                throws = false;
                throw new InvalidOperationException("boom");
            }
        });
        AnimateLinear(0.25f, null, () => calls.Add("behind"));

        host.Step();
        Assert.Equal(["first", "thrower"], calls);
        Assert.Single(host.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
        // The exception ended the walk before the finished tweens were removed, so all three still
        // count.
        Assert.Equal(3, numAnimations);

        host.StepFrames(2);
        // The next step has to complete only the tween that was not reached; the first two are
        // finished and must not report again.
        Assert.Equal(["first", "thrower", "behind"], calls);
        Assert.Equal(0, numAnimations);
    }

    [Fact]
    public void TweenMadeDuringTheWalk_WaitsForTheNextFrame()
    {
        var values = new List<float>();
        AnimateLinear(0.25f, null, () => AnimateLinear(1f, v => values.Add(v)));
        host.Step();
        // Only the value handed out at creation is there: a tween added by a completion callback
        // isn't advanced in the step that is still running.
        Assert.Equal([0f], values);

        host.Step();
        Assert.Equal([0f, 0.25f], values);
    }

    [Fact]
    public void TweenMadeBeforeTheStepInTheSameFrame_AdvancesInThatStep()
    {
        var values = new List<float>();
        // The probe is created before the runner, so its callback comes ahead of the tween step
        // within frame 2. The new tween gets both 0 and 0.25 in that one frame.
        FrameProbe.Create(() =>
        {
            if (Time.FrameCount == 2)
            {
                AnimateLinear(1f, v => values.Add(v));
            }
        });
        _ = SimpleAnimation.instance;

        host.StepFrames(2);
        Assert.Equal([0f, 0.25f], values);
    }

    [Fact]
    public void Pool_GrowsByOnePastItsInitialSize()
    {
        var completed = 0;
        for (var i = 0; i < MAX_ANIMATIONS + 44; i++)
        {
            AnimateLinear(0.25f, null, () => completed++);
        }

        host.Step();
        Assert.Equal(MAX_ANIMATIONS + 44, completed);
        // An exact match with the number of tweens rules out growth in larger blocks, such as
        // doubling.
        Assert.Equal(MAX_ANIMATIONS + 44, SimpleAnimation.instance.PoolSize);
    }

    /// <summary>
    /// Neither value could ever be reached by adding up frame time. Zero is allowed, as the
    /// frozen-time test shows.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Animate_RefusesADurationThatCouldNeverEnd(float time)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Animate(time, 0f, TimeStep.LINEAR));
    }

    [Fact]
    public void FirstFrameThatThrows_InsideAnimate_LeavesNoTweenBehind()
    {
        // The first value is handed out inside Animate, so the exception reaches the caller, who
        // gets no handle to cancel with. The record must be released before that.
        Assert.Throws<InvalidOperationException>(() => AnimateLinear(1f, _ => throw new InvalidOperationException("at once"), () => calls.Add("c")));
        host.StepFrames(5);

        Assert.Empty(calls);
        Assert.Equal(0, numAnimations);
    }

    /// <summary>
    /// The two engine calls have opposite senses: SetFocus takes whether the app is present,
    /// SetPaused whether it is away.
    /// </summary>
    private void Leave(bool byFocus, bool away)
    {
        if (byFocus)
        {
            host.Engine.SetFocus(!away);
        }
        else
        {
            host.Engine.SetPaused(away);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so a constant
        /// keeps equal values on equal hash codes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
