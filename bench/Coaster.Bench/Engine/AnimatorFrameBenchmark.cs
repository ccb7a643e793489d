using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;

namespace Coaster.Bench.Engine;

/// <summary>
/// One headless frame with 500 animated screens: each loops a clip that scales its panel and fades a member of a
/// component, the way UI screens animate; steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimatorFrameBenchmark
{
    private BenchEngine bench = null!;

    [Params(500)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = new BenchEngine();
        var clip = DataAsset.CreateInstance<AnimationClip>();
        clip.loop = true;
        var grow = AnimationCurve.EaseInOut(0, 0, 1, 1);
        clip.SetVectorCurves("Panel", typeof(Transform), "localScale", grow, grow, grow);
        clip.SetCurve("Panel", typeof(Fader), "alpha", AnimationCurve.Linear(0, 0, 1, 1));
        var controller = DataAsset.CreateInstance<AnimatorController>();
        controller.AddLayer("Base Layer").AddState("Show", clip);
        for (var i = 0; i < Animators; i++)
        {
            var screen = new GameObject("Screen" + i);
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(screen.Transform, false);
            panel.AddComponent<Fader>();
            var animator = screen.AddComponent<Animator>();
            animator.Controller = controller;
            animator.Play("Show", 0, i % 10 / 10f);
        }

        bench.Engine.StepFrames(120, BenchEngine.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void Frame() => bench.Step();

    public sealed class Fader : Behaviour
    {
        public float alpha;
    }
}
