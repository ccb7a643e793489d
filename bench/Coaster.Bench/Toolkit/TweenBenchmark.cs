using BenchmarkDotNet.Attributes;

namespace Coaster.Bench.Toolkit;

/// <summary>
/// One headless frame with 10,000 live tweens. Each tween starts again when it completes, with the same cached
/// callbacks, so every frame also hands records back to the pool and takes them out again; steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private BenchEngine engine = null!;
    private Looper[] loopers = [];

    [Params(10_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new BenchEngine();
        loopers = new Looper[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            // Durations spread over 0.5 to 1.5 s, so completions and restarts fall in every frame.
            loopers[i] = new Looper(0.5f + (i % 100 / 100f), i % 2 == 0 ? SimpleAnimation.TimeStep.LINEAR : SimpleAnimation.TimeStep.SMOOTH);
            loopers[i].Start();
        }

        // Long enough for every tween to have completed and started again, so lists and pool have their final sizes.
        engine.StepFrames(200);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Step();

    private sealed class Looper
    {
        private readonly float time;
        private readonly SimpleAnimation.TimeStep timeStep;
        private readonly Action<float> onFrame;
        private readonly Action onComplete;
        private float value;

        public Looper(float time, SimpleAnimation.TimeStep timeStep)
        {
            this.time = time;
            this.timeStep = timeStep;
            onFrame = v => value = v;
            onComplete = Start;
        }

        public void Start() => SimpleAnimation.Animate(time, 0f, timeStep, onFrame, onComplete);
    }
}
