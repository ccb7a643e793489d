/*
 * Plays states of small scale clips on an animator, moves the engine on by fixed steps, then reads
 * back the state info and the panel's scale. Because the Show clip runs from 0 to 1 in one second,
 * the scale equals the clip time, so each expected number can be worked out from the steps and
 * speeds. Screen builds the scene inside the running TestEngine, and Play only takes effect on the
 * panel at the next Step or Evaluate. Tests that change the controller do so before handing it to
 * Screen.
 */
namespace Engine.Tests.Animation;

using static AnimationFixtures;

public sealed class AnimatorPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// engine, and Dispose ends it afterwards.
    /// </summary>
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void DefaultState_PlaysFromTheFirstFrame()
    {
        var (animator, panel, _) = Screen(ScreenController());
        // A scale that no clip produces: reading 0 afterwards proves that Idle wrote its first
        // frame, not that the panel was left alone.
        panel.LocalScale = new(5, 5, 5);

        test.Step();

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        AssertNear(0f, panel.LocalScale.X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Play_ByNameAtNormalizedTime_ShowsThatFrame(float normalizedTime, float expectedScale)
    {
        var (animator, panel, _) = Screen(ScreenController());
        // With speed 0 the step poses the panel without moving the clip on, so the frame read is
        // exactly the one asked for.
        animator.Speed = 0;
        animator.Play("Show", -1, normalizedTime);

        test.Step();

        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Show"));
        // A state answers to its short name and to its name prefixed with the layer's.
        Assert.True(info.IsName("Base Layer.Show"));
        AssertNear(normalizedTime, info.NormalizedTime);
        AssertNear(1f, info.Length);
        AssertNear(expectedScale, panel.LocalScale.X);
        AssertNear(expectedScale, panel.LocalScale.Z);
    }

    [Fact]
    public void Playback_AdvancesOnFrameTime_AndHoldsTheLastFrame()
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.Play("Show");

        // Two steps of 0.25 s reach the middle of the one-second clip.
        test.Steps(2, 0.25);
        AssertNear(0.5f, panel.LocalScale.X);

        // Six steps make 1.5 s. The pose stays at the last frame since the clip does not loop, but
        // the normalized time keeps counting to 1.5; the bound of 1.49 leaves room for rounding.
        test.Steps(4, 0.25);
        AssertNear(1f, panel.LocalScale.X);
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime >= 1.49f);
    }

    [Fact]
    public void Play_TheCurrentState_RestartsIt()
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.Play("Show");
        test.Steps(3, 0.25);

        animator.Play("Show");
        // Had the second Play been ignored, the time would now be 1; after a restart it is just
        // this step's 0.25.
        test.Step(0.25);

        AssertNear(0.25f, panel.LocalScale.X);
        AssertNear(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Play_WithoutLayer_FindsTheStateInAnyLayer()
    {
        var controller = ScreenController();
        var upper = controller.AddLayer("Upper");
        // The upper layer's first state is its default, so Wave can only become current there
        // through Play.
        upper.AddState("Empty");
        upper.AddState("Wave", ScaleClip("Wave", 2, 2));
        var (animator, panel, _) = Screen(controller);

        animator.Play("Wave");
        test.Step();

        Assert.True(animator.GetCurrentStateInfo(1).IsName("Wave"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        // Idle writes 0 in the lower layer and Wave writes 2 above it; the upper layer wins.
        AssertNear(2f, panel.LocalScale.X);
    }

    [Fact]
    public void Play_UnknownState_WarnsAndKeepsPlaying()
    {
        var (animator, _, _) = Screen(ScreenController());
        animator.Play("Show");

        animator.Play("Missing");
        test.Step();

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Show"));
        Assert.Contains(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Missing\""));
    }

    [Fact]
    public void SpeedZero_FreezesThePoseAtTheTimeGiven_AndFiresNoEvents()
    {
        var (animator, panel, recorder) = Screen(ScreenController());
        animator.Speed = 0;
        animator.Play("Show", 0, 0.25f);

        // Three seconds in all, well past the event at 1 s if any time got through.
        test.Steps(30, 0.1);

        AssertNear(0.25f, panel.LocalScale.X);
        AssertNear(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Empty(recorder.calls);

        animator.Speed = 1;
        // Playback resumes from the frozen 0.25, so one step leads to 0.5.
        test.Step(0.25);
        AssertNear(0.5f, panel.LocalScale.X);
    }

    [Fact]
    public void SpeedZero_AtTheEnd_ShowsTheLastFrameWithoutItsEvent()
    {
        var (animator, panel, recorder) = Screen(ScreenController());
        animator.Speed = 0;
        // The start time is exactly that of the event, which must not fire merely because playback
        // stands on it.
        animator.Play("Show", 0, 1f);

        test.Steps(3);

        AssertNear(1f, panel.LocalScale.X);
        Assert.Empty(recorder.calls);
    }

    [Fact]
    public void StateSpeed_AndAnimatorSpeed_Multiply()
    {
        var controller = ScreenController();
        controller.layers[0].FindState("Show")!.speed = 2;
        var (animator, panel, _) = Screen(controller);
        animator.Speed = 0.5f;
        animator.Play("Show");

        // 0.25 s × 2 × 0.5 = 0.25 s of clip time.
        test.Step(0.25);

        AssertNear(0.25f, panel.LocalScale.X);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void UpdateMode_DecidesWhetherAStoppedTimeScaleStopsPlayback(AnimatorUpdateMode mode, float expectedScale)
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.UpdateMode = mode;
        animator.Play("Show");
        Engine.Time.TimeScale = 0;

        // Half a second of real time passes: the unscaled mode shows 0.5, the normal mode stays on
        // the first frame.
        test.Steps(2, 0.25);

        AssertNear(expectedScale, panel.LocalScale.X);
    }

    [Fact]
    public void LoopingClip_WrapsAround()
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddLayer("Base").AddState("Spin", ScaleClip("Spin", 0, 1, loop: true));
        var (animator, panel, _) = Screen(controller);

        test.Steps(5, 0.25);

        // After 1.25 s the pose is that of 0.25, while the normalized time is not wrapped and so
        // also tells the number of loops.
        AssertNear(0.25f, panel.LocalScale.X);
        AssertNear(1.25f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.True(animator.GetCurrentStateInfo(0).Loop);
    }

    [Fact]
    public void Evaluate_PosesAtOnce_OutsideTheFrame()
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.Play("Hide", -1, 0.5f);

        // Zero seconds forward: the pose comes from the start time given to Play, and no Step is
        // involved.
        animator.Evaluate(0);

        AssertNear(0.5f, panel.LocalScale.X);
    }

    [Fact]
    public void InactiveAnimator_DoesNotAdvance()
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.Play("Show");
        animator.GameObject.SetActive(false);

        test.Steps(4, 0.25);

        AssertNear(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        // Show's first frame would set 0; the scale of 1 that a new transform has shows that
        // nothing was written.
        AssertNear(1f, panel.LocalScale.X);
    }

    [Fact]
    public void Copy_OfATemplate_AnimatesItsOwnObjects_WithTheSharedController()
    {
        var (animator, panel, _) = Screen(ScreenController());
        animator.Speed = 0.5f;
        var copy = EngineObject.Instantiate(animator.GameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyPanel = copy.Transform.Find("Panel")!;

        copyAnimator.Play("Show", 0, 0.5f);
        // The copy inherits speed 0.5, so it moves from 0.5 by 0.25 × 0.5 to 0.625. The source
        // object stays in Idle at 0.
        test.Step(0.25);

        Assert.Same(animator.Controller, copyAnimator.Controller);
        Assert.Equal(0.5f, copyAnimator.Speed);
        AssertNear(0.625f, copyPanel.LocalScale.X);
        AssertNear(0f, panel.LocalScale.X);
    }

    [Fact]
    public void WithoutController_NothingPlays_AndStateInfoIsEmpty()
    {
        var animator = new GameObject("Bare").AddComponent<Animator>();

        test.Step();
        animator.Play("Show");

        // There is no layer 0 here, yet asking for it gives an info that matches no state instead
        // of throwing.
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("", info.Name);
        Assert.False(info.IsName("Show"));
        Assert.Equal(0, animator.LayerCount);
    }
}
