/*
 * Drives a small state machine through its parameters and checks which state it lands in, how it
 * blends and what it logs. Walker builds the controller, with a different constant scale for each
 * state, so the panel's scale tells which clip is being shown. A parameter set on the animator
 * only has an effect on the state at the next step, so tests set, step and then read. Parameters
 * that are unknown or of the wrong type are checked through the engine's log.
 */
namespace Engine.Tests.Animation;

using static AnimationFixtures;

public sealed class AnimatorTransitionTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>Idle (scale 0) and Walk (scale 1) both looping; Walk when Speed > 0.1 or Moving, back when neither.</summary>
    private static AnimatorController Walker(float duration = 0f)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Moving", AnimatorControllerParameterType.Bool);
        controller.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Mode", AnimatorControllerParameterType.Int);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState("Idle", ScaleClip("Idle", 0, 0, loop: true));
        var walk = layer.AddState("Walk", ScaleClip("Walk", 1, 1, loop: true));
        // Jump does not loop and its way back has no condition: the exit time alone ends it, once
        // the clip has played.
        layer.AddState("Jump", ScaleClip("Jump", 3, 3)).AddTransition("Idle", hasExitTime: true);
        layer.AddState("Dance", ScaleClip("Dance", 4, 4, loop: true));
        // Two separate transitions act as an "or": either one is enough to start walking.
        idle.AddTransition("Walk", duration: duration).When("Speed", AnimatorConditionMode.Greater, 0.1f);
        idle.AddTransition("Walk", duration: duration).When("Moving", AnimatorConditionMode.If);
        // Conditions chained on one transition act as an "and": Speed must be below 0.1 and Moving
        // off.
        walk.AddTransition("Idle", duration: duration).When("Speed", AnimatorConditionMode.Less, 0.1f).When("Moving", AnimatorConditionMode.IfNot);
        // Transitions from any state belong to the layer, so Jump and Dance can be entered without
        // a link from each state.
        layer.anyStateTransitions.Add(new AnimatorStateTransition { destination = "Jump" }.When("Jump", AnimatorConditionMode.If));
        layer.anyStateTransitions.Add(new AnimatorStateTransition { destination = "Dance" }.When("Mode", AnimatorConditionMode.Equals, 2));
        return controller;
    }

    /// <summary>
    /// Names the state being left or held; during a blend the target is found through
    /// GetNextStateInfo.
    /// </summary>
    private static string Current(Animator animator) => animator.GetCurrentStateInfo(0).Name;

    [Fact]
    public void FloatParameter_DrivesTransitionsBothWays()
    {
        var (animator, panel, _) = Screen(Walker());
        test.Step();
        Assert.Equal("Idle", Current(animator));

        animator.SetFloat("Speed", 2);
        test.Steps(2);
        Assert.Equal("Walk", Current(animator));
        AssertNear(1f, panel.LocalScale.X);
        AssertNear(2f, animator.GetFloat("Speed"));

        animator.SetFloat("Speed", 0);
        test.Steps(2);
        Assert.Equal("Idle", Current(animator));
    }

    [Fact]
    public void BoolParameter_DrivesATransition_AndAllConditionsMustHold()
    {
        var (animator, _, _) = Screen(Walker());
        animator.SetBool("Moving", true);
        test.Steps(2);
        Assert.Equal("Walk", Current(animator));
        Assert.True(animator.GetBool("Moving"));

        // Speed is low but Moving still holds: the way back needs both.
        test.Steps(2);
        Assert.Equal("Walk", Current(animator));

        animator.SetBool("Moving", false);
        test.Steps(2);
        Assert.Equal("Idle", Current(animator));
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItStarts_AndExitTimeLeavesAfterTheClip()
    {
        var (animator, panel, _) = Screen(Walker());
        test.Step();
        animator.SetTrigger("Jump");

        // The state is checked after the first step and the pose after one more.
        test.Step(0.1);
        Assert.Equal("Jump", Current(animator));
        test.Step(0.1);
        AssertNear(3f, panel.LocalScale.X);
        Assert.False(animator.GetBool("Jump") || IsTriggerSet(animator));

        // One more second, which takes Jump past the end of its one-second clip and back to Idle.
        test.Steps(10, 0.1);
        Assert.Equal("Idle", Current(animator));
    }

    [Fact]
    public void ResetTrigger_CancelsAPendingTrigger()
    {
        var (animator, _, _) = Screen(Walker());
        animator.SetTrigger("Jump");
        // No step lies between setting and resetting, so no transition gets to see the trigger.
        animator.ResetTrigger("Jump");

        test.Steps(3);

        Assert.Equal("Idle", Current(animator));
    }

    [Fact]
    public void IntParameter_AnyStateTransition()
    {
        var (animator, _, _) = Screen(Walker());
        animator.SetInteger("Mode", 2);
        test.Steps(2);
        Assert.Equal("Dance", Current(animator));
        Assert.Equal(2, animator.GetInteger("Mode"));

        // Without leave to restart itself, the any-state transition does not keep re-entering Dance.
        test.Steps(30, 0.1);
        // Mode is still 2, so the condition holds in every step. Re-entering each time would keep
        // the time near 0, while undisturbed looping brings it to about 3.
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > 2.5f);
    }

    [Fact]
    public void TransitionWithDuration_BlendsThePoses()
    {
        var (animator, panel, _) = Screen(Walker(duration: 1f));
        test.Step(0.1);
        animator.SetFloat("Speed", 1);

        // This step starts the blend; its own 0.1 s does not count towards it.
        test.Step(0.1);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Walk", animator.GetNextStateInfo(0).Name);
        test.Steps(2, 0.25);
        // Half of the one-second blend is done, so the scale is midway between Idle's 0 and Walk's
        // 1.
        AssertNear(0.5f, panel.LocalScale.X, 0.01f);

        // Adds 0.6 s to the 0.5 s already blended, just past the full second.
        test.Steps(6, 0.1);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Walk", Current(animator));
        AssertNear(1f, panel.LocalScale.X);
    }

    [Fact]
    public void UnknownParameter_WarnsOnce_AndReadsZero()
    {
        var (animator, _, _) = Screen(Walker());

        animator.SetFloat("Nope", 1);
        // A second write to the same unknown name must not log again, so code that sets it every
        // frame does not flood the log.
        animator.SetFloat("Nope", 2);

        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Single(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Nope\""));
    }

    [Fact]
    public void ParameterOfAnotherType_IsRefused()
    {
        var (animator, _, _) = Screen(Walker());

        animator.SetBool("Speed", true);

        Assert.Equal(0f, animator.GetFloat("Speed"));
        // The warning names the type the parameter really has; the value keeps its default of 0.
        Assert.Contains(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Float"));
    }

    [Fact]
    public void ParametersByHash_MatchParametersByName()
    {
        var (animator, _, _) = Screen(Walker());

        // The hash comes from a static method, so it can be worked out once and used with any
        // animator.
        animator.SetFloat(Animator.StringToHash("Speed"), 0.75f);

        Assert.Equal(0.75f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void SpeedParameter_ScalesAState()
    {
        var controller = ScreenController();
        // The test never sets the parameter, so its default of 0.5 is what slows the state: 0.5 s
        // of steps give 0.25 s of clip.
        controller.AddParameter("Mult", AnimatorControllerParameterType.Float).defaultFloat = 0.5f;
        controller.layers[0].FindState("Show")!.speedParameter = "Mult";
        var (animator, panel, _) = Screen(controller);
        animator.Play("Show");

        test.Steps(2, 0.25);

        AssertNear(0.25f, panel.LocalScale.X);
    }

    private static bool IsTriggerSet(Animator animator)
    {
        // A consumed trigger lets a second SetTrigger start the transition again.
        animator.SetTrigger("Jump");
        var set = animator.GetCurrentStateInfo(0).IsName("Jump");
        // Takes back the trigger set above, so that the call leaves none pending for the steps
        // that follow.
        animator.ResetTrigger("Jump");
        return !set;
    }
}
