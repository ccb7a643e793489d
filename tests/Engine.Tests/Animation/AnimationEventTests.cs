/*
 * Checks when animation events reach the methods of the behaviours on the animated object, above
 * all when frames are long compared with the clip. Each test starts a state on a fixture screen,
 * advances it by steps or by Evaluate, and compares the calls noted by the recorder. The rule
 * behind most cases is that an event fires once for each time playback passes it, however the time
 * is cut into frames. Hook lets a test run its own code inside an event.
 */
namespace Engine.Tests.Animation;

using static AnimationFixtures;

public sealed class AnimationEventTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.1)]
    [InlineData(0.3)]
    [InlineData(1.0 / 3.0)]
    public void EventAtTheLastFrame_FiresOnce_HoweverLongTheFrames(double frame)
    {
        var (animator, _, recorder) = Screen(ScreenController());
        animator.Play("Show");

        // The four seconds run on past the end of the clip, so an event that repeated while the
        // state rests on its last frame would be seen.
        test.Engine.StepSeconds(4, frame);

        Assert.Equal(["OnShowAnimationFinished"], recorder.calls);
    }

    [Fact]
    public void LongFrame_JumpingPastTheEnd_FiresEveryEventPassedInOrder()
    {
        var controller = ScreenController();
        var show = ScaleClip("Pop", 0, 1, length: 0.2f);
        show.AddEvent(0.1f, "OnHit");
        show.AddEvent(0.2f, "OnShowAnimationFinished");
        // Replaces the state's clip with one of 0.2 seconds, shorter than the single step below,
        // so both events and the end fall into one frame.
        controller.layers[0].FindState("Show")!.clip = show;
        var (animator, panel, recorder) = Screen(controller);
        animator.Play("Show");

        test.Step(1.0 / 3.0);

        Assert.Equal(["OnHit", "OnShowAnimationFinished"], recorder.calls);
        // The overshoot must not carry the pose past the last key: the scale stays at 1.
        AssertNear(1f, panel.LocalScale.X);

        // More frames at rest must not fire the passed events again.
        test.Steps(10);
        Assert.Equal(2, recorder.calls.Count);
    }

    [Fact]
    public void Evaluate_WithAHugeStep_FiresEachEventOnce()
    {
        var controller = ScreenController();
        controller.layers[0].FindState("Show")!.clip!.AddEvent(0.5f, "OnHit");
        var (animator, _, recorder) = Screen(controller);
        animator.Play("Show");

        animator.Evaluate(30);
        // The second huge step starts with the clip already finished, so it must add no calls.
        animator.Evaluate(30);

        Assert.Equal(["OnHit", "OnShowAnimationFinished"], recorder.calls);
    }

    [Fact]
    public void Event_SeesTheFinalPose()
    {
        var (animator, panel, recorder) = Screen(ScreenController());
        // No pose gives -1, so the final check also fails if the event never fires.
        var scaleAtEvent = -1f;
        recorder.GameObject.AddComponent<Hook>().onHide = () => scaleAtEvent = panel.LocalScale.X;
        animator.Play("Hide");

        test.Steps(4, 0.3);

        Assert.Equal(0f, scaleAtEvent);
    }

    [Fact]
    public void EventAtTheStart_FiresWhenPlaybackBegins()
    {
        var controller = ScreenController();
        // An event at time 0 lies on the very start of playback, so it is missed if only times
        // after the starting point count as passed.
        controller.layers[0].FindState("Show")!.clip!.AddEvent(0f, "OnHit");
        var (animator, _, recorder) = Screen(controller);
        animator.Play("Show");

        test.Steps(3);

        Assert.Equal(1, recorder.Count("OnHit"));
    }

    [Fact]
    public void RestartingAState_FiresItsEventsAgain()
    {
        var (animator, _, recorder) = Screen(ScreenController());
        animator.Play("Show");
        test.Steps(4, 0.3);
        // The state is already current and finished, so Play has to rewind it for the event to be
        // passed a second time.
        animator.Play("Show");
        test.Steps(4, 0.3);

        Assert.Equal(2, recorder.Count("OnShowAnimationFinished"));
    }

    [Theory]
    [InlineData(0.25, 12)]
    [InlineData(0.3, 10)]
    [InlineData(1.0 / 60.0, 180)]
    public void LoopingClip_FiresOncePerPass(double frame, int frames)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var loop = ScaleClip("Loop", 0, 1, loop: true);
        loop.AddEvent(0.5f, "OnHit");
        controller.AddLayer("Base").AddState("Loop", loop);
        var (_, _, recorder) = Screen(controller);

        // Every row adds up to 3 seconds, as in 12 * 0.25 or 10 * 0.3, so the count must be the
        // same for each frame length.
        test.Steps(frames, frame);

        Assert.Equal(3, recorder.Count("OnHit"));
    }

    [Fact]
    public void LoopingClip_OneStepOverSeveralPasses_FiresOncePerPass()
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var loop = ScaleClip("Loop", 0, 1, length: 0.1f, loop: true);
        loop.AddEvent(0.05f, "OnHit");
        controller.AddLayer("Base").AddState("Loop", loop);
        var (_, _, recorder) = Screen(controller);

        // One step of 0.3 seconds covers three passes of 0.1 and meets the event at 0.05, 0.15 and
        // 0.25.
        test.Step(0.3);

        Assert.Equal(3, recorder.Count("OnHit"));
    }

    [Fact]
    public void EventParameter_ReachesAMethodThatTakesOne()
    {
        var controller = ScreenController();
        // AddEvent returns the event, and its parameter can still be set afterwards, before the
        // clip is played.
        var e = controller.layers[0].FindState("Show")!.clip!.AddEvent(0.5f, "OnValue");
        e.parameter = AnimationEventParameter.Float;
        e.floatParameter = 2.5f;
        var (animator, _, recorder) = Screen(controller);
        animator.Play("Show");

        // Two steps of 0.3 reach 0.6 seconds, just past the event at 0.5.
        test.Steps(2, 0.3);

        Assert.Contains("OnValue 2.5", recorder.calls);
    }

    [Fact]
    public void Event_ReachesEveryBehaviourOnTheObject_AndAThrowingOneIsLogged()
    {
        var (animator, _, recorder) = Screen(ScreenController());
        var second = recorder.GameObject.AddComponent<EventRecorder>();
        // The exception must end up in the log, without stopping the step or keeping the event
        // from either recorder.
        recorder.GameObject.AddComponent<Hook>().onHide = () => throw new InvalidOperationException("boom");
        animator.Play("Hide");

        test.Steps(4, 0.3);

        Assert.Equal(["OnHideAnimationFinished"], recorder.calls);
        Assert.Equal(["OnHideAnimationFinished"], second.calls);
        Assert.Contains(test.Log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void HandlerPlayingAnotherState_TakesEffectNextFrame()
    {
        var (animator, panel, recorder) = Screen(ScreenController());
        recorder.GameObject.AddComponent<Hook>().onHide = () => animator.Play("Show");
        animator.Play("Hide");

        // Four steps of 0.25 end at one second, where Hide's last event fires and its handler asks
        // for Show.
        test.Steps(4, 0.25);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Show"));
        test.Steps(2, 0.25);

        // Show starts from zero after that frame, so two steps of 0.25 bring the scale to 0.5. It
        // has not reached its own end, so only Hide's event is recorded.
        AssertNear(0.5f, panel.LocalScale.X);
        Assert.Equal(["OnHideAnimationFinished"], recorder.calls);
    }

    /// <summary>
    /// The method is found by the event's name, so it must match the name in the Hide clip. With no
    /// action set, the call does nothing.
    /// </summary>
    private sealed class Hook : Behaviour
    {
        public Action? onHide;

        public void OnHideAnimationFinished() => onHide?.Invoke();
    }
}
