/*
 * Checks how animation curves find the members they drive and which values they write there. Most
 * tests build a clip with curves addressed by object path, component type and member name, pass it
 * to Play, step the engine and read the members back. Play freezes the animator at a chosen point,
 * so each expected value is simply the curve at that time. The curve test at the end evaluates
 * curves directly, without the engine.
 */
namespace Engine.Tests.Animation;

using static AnimationFixtures;

public sealed class AnimationBindingTests : IDisposable
{
    private readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Wraps the clip in a controller with a single state and returns the animator with the panel
    /// object. Nothing is stepped here, so callers can still add components or set values before
    /// the first frame samples the clip.
    /// </summary>
    private (Animator Animator, GameObject Panel) Play(AnimationClip clip, float normalizedTime)
    {
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddLayer("Base").AddState("Clip", clip);
        var (animator, panel, _) = Screen(controller);
        // At speed 0 the steps do not advance the clip, so the sample stays at normalizedTime
        // however many frames run.
        animator.Speed = 0;
        animator.Play("Clip", 0, normalizedTime);
        return (animator, panel.GameObject);
    }

    [Fact]
    public void ColourAlphaAndOtherMembers_AreBoundByTypeAndName()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.SetCurve("Panel", typeof(Tint), "color.a", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("Panel", typeof(Tint), "color.r", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("Panel", typeof(Tint), "fillAmount", AnimationCurve.Linear(0, 0, 1, 2));
        clip.SetCurve("Panel", typeof(Tint), "steps", AnimationCurve.Linear(0, 0, 1, 10));
        clip.SetCurve("Panel", typeof(Tint), "glow", AnimationCurve.Linear(0, 0, 1, 1));
        var (_, panel) = Play(clip, 0.75f);
        // Added after Play but before the step, so the target has to be found when the clip is
        // sampled, not when it is started.
        var tint = panel.AddComponent<Tint>();

        test.Step();

        // At 0.75 the rising alpha gives 0.75 and the falling red 1 - 0.75 = 0.25. Green has no
        // curve and keeps the 1 of the white start colour.
        AssertNear(0.75f, tint.Color.A);
        AssertNear(0.25f, tint.Color.R);
        Assert.Equal(1f, tint.Color.G);
        AssertNear(1.5f, tint.fillAmount);
        // The curve gives 7.5 here, so an int member is rounded; cutting off the fraction would
        // give 7.
        Assert.Equal(8, tint.steps);
        Assert.True(tint.glow);
        // Shows that the colour went through the property's setter and not straight into the
        // private field, which has the name the curve uses.
        Assert.True(tint.setterCalls > 0);
    }

    [Fact]
    public void MemberPath_ThroughAReference_ChangesTheReferencedObject()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.SetCurve("Panel", typeof(MeshRenderer), "material.color.g", AnimationCurve.Linear(0, 1, 1, 0));
        var (_, panel) = Play(clip, 0.5f);
        var renderer = panel.AddComponent<MeshRenderer>();

        test.Step();

        // The path passes through the renderer's material, so the value must appear on the
        // material object itself: halfway from 1 to 0 is 0.5.
        AssertNear(0.5f, renderer.Material.color.G);
    }

    [Fact]
    public void ActiveFlag_SwitchesObjects_WithoutBlendingBetweenKeys()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.SetCurve("Panel", typeof(GameObject), "active", AnimationCurve.Linear(0, 0, 1, 1));
        clip.length = 1;
        var (animator, panel) = Play(clip, 0.9f);

        test.Step();
        // The linear curve would give 0.9 here, yet the flag must hold the value of the last key,
        // 0, until the key at 1 is reached.
        Assert.False(panel.ActiveSelf);

        animator.Play("Clip", 0, 1f);
        test.Step();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void UnknownMember_WarnsOnce_AndTheRestStillAnimates()
    {
        var clip = AnimationFixtures.ScaleClip("Show", 0, 1);
        // A working scale curve shares the clip with the unknown member, to show that one failed
        // binding does not stop the others.
        clip.SetCurve("Panel", typeof(Tint), "nothingHere", AnimationCurve.Linear(0, 0, 1, 1));
        var (_, panel) = Play(clip, 0.5f);

        test.Steps(3);

        AssertNear(0.5f, panel.Transform.LocalScale.X);
        // Three frames were sampled, so a binding that warned at each attempt would be counted
        // three times.
        Assert.Single(test.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("nothingHere"));
    }

    [Fact]
    public void MissingTarget_IsSkipped_AndBoundOnceItExists()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.SetCurve("Panel/Late", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, 1, 4));
        var (_, panel) = Play(clip, 0);
        // This frame runs while Panel/Late does not exist, so the failed lookup must neither throw
        // nor be remembered for good.
        test.Step();

        var late = new GameObject("Late");
        late.Transform.SetParent(panel.Transform, false);
        test.Step();

        Assert.Equal(4f, late.Transform.LocalPosition.Y);
    }

    [Fact]
    public void PositionAndRotationChannels_LeaveUnanimatedAxesAlone()
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.SetCurve("Panel", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 2));
        clip.SetCurve("Panel", typeof(Transform), "localEulerAngles.y", AnimationCurve.Constant(0, 1, 30));
        var (_, panel) = Play(clip, 0);
        // The x of 0 is to be overwritten, while 7 and 9 have no curves and must come through the
        // write of the whole vector.
        panel.Transform.LocalPosition = new(0, 7, 9);

        test.Step();

        Assert.Equal(new System.Numerics.Vector3(2, 7, 9), panel.Transform.LocalPosition);
        AssertNear(30f, panel.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Curve_Evaluates_LinearSteppedAndEased()
    {
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1));
        // Outside its keys a curve holds the nearest end value: 1 after the last key and 0 before
        // the first.
        Assert.Equal(1f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(5));
        Assert.Equal(0f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(-1));
        // A stepped curve keeps 3 right up to the next key and switches to 8 exactly on it.
        Assert.Equal(3f, AnimationCurve.Stepped((0, 3), (1, 8)).Evaluate(0.99f));
        Assert.Equal(8f, AnimationCurve.Stepped((0, 3), (1, 8)).Evaluate(1f));
        AssertNear(0.5f, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.5f));
        // Easing starts slower than a straight line, which would give 0.1 here; the midpoint alone
        // could not tell the two apart.
        Assert.True(AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.1f) < 0.1f);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
    }

    /// <summary>
    /// Offers one member of each kind for the curves to bind. The numbers start at -1, a value that
    /// none of the curves produces, so a member left unwritten is noticed.
    /// </summary>
    private sealed class Tint : Behaviour
    {
        private Color color = Color.White;

        public float fillAmount = -1;
        public int steps = -1;
#pragma warning disable CS0649 // Written only by the animation's field binding, which the tests check.
        public bool glow;
#pragma warning restore CS0649
        public int setterCalls;

        public Color Color
        {
            get => color;
            set
            {
                color = value;
                setterCalls++;
            }
        }
    }
}
