using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>Small clips and controllers: a screen that scales and fades in and out, and a two-state walker.</summary>
public static class AnimationFixtures
{
    /// <summary>Scales "Panel" from <paramref name="from"/> to <paramref name="to"/> over one second, linearly.</summary>
    public static AnimationClip ScaleClip(string name, float from, float to, float length = 1f, bool loop = false)
    {
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.Name = name;
        clip.loop = loop;
        clip.length = length;
        var curve = AnimationCurve.Linear(0, from, length, to);
        clip.SetVectorCurves("Panel", typeof(Transform), "localScale", curve, curve, curve);
        return clip;
    }

    /// <summary>"Idle" (default), "Show" and "Hide" in one layer, each a scale clip; Show and Hide end in their events.</summary>
    public static AnimatorController ScreenController()
    {
        var show = ScaleClip("Show", 0, 1);
        show.AddEvent(1f, "OnShowAnimationFinished");
        var hide = ScaleClip("Hide", 1, 0);
        hide.AddEvent(1f, "OnHideAnimationFinished");
        var controller = DataAsset.CreateInstance<AnimatorController>();
        var layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", ScaleClip("Idle", 0, 0));
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        return controller;
    }

    /// <summary>A screen object with a child "Panel", an animator with the controller and a recorder of event calls.</summary>
    public static (Animator Animator, Transform Panel, EventRecorder Recorder) Screen(AnimatorController controller)
    {
        var go = new GameObject("Screen");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(go.Transform, false);
        var recorder = go.AddComponent<EventRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, panel.Transform, recorder);
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected} ± {tolerance}, got {actual}.");

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected} ± {tolerance}, got {actual}.");
}

/// <summary>Records the animation events it receives by name.</summary>
public class EventRecorder : Behaviour
{
    public List<string> calls = [];

    public void OnShowAnimationFinished() => calls.Add("OnShowAnimationFinished");

    public void OnHideAnimationFinished() => calls.Add("OnHideAnimationFinished");

    public void OnHit() => calls.Add("OnHit");

    public void OnValue(float value) => calls.Add("OnValue " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public int Count(string name) => calls.Count(c => c == name);
}
