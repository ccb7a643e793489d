/*
 * Times one engine step over many tiny behaviours, built once in setup and stepped again by each
 * invocation, so their state carries on between measured frames.
 */
using BenchmarkDotNet.Attributes;
using Coaster.Bench.Toolkit;
using Engine;

namespace Coaster.Bench.Core;

/// <summary>One headless frame with 10,000 behaviours of four types that have per-frame calls.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private BenchEngine engine = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new BenchEngine();
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            // The remainder deals the types out in turn: 10,000 objects give 2,500 of each, and
            // object 7 (remainder 3) gets a Follower.
            switch (i % 4)
            {
                case 0: go.AddComponent<Mover>(); break;
                case 1: go.AddComponent<Spinner>(); break;
                case 2: go.AddComponent<Counter>(); break;
                default: go.AddComponent<Follower>(); break;
            }
        }

        // Keeps work done only in the first frames out of the measurement.
        engine.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Step();

    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(Time.DeltaTime, 0, 0);
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += 90 * Time.DeltaTime;

        /// <summary>
        /// Wrapping keeps the float small enough to register each frame's increment.
        /// </summary>
        protected override void LateUpdate() => angle %= 360;
    }

    private sealed class Counter : Behaviour
    {
        private int frames;

        protected override void Update() => frames++;
    }

    private sealed class Follower : Behaviour
    {
        private float value;

        protected override void FixedUpdate() => value += Time.DeltaTime;

        /// <summary>
        /// The decay bounds the sum: with d added once per frame, value settles near 99d, since
        /// (99d + d) * 0.99 = 99d.
        /// </summary>
        protected override void LateUpdate() => value *= 0.99f;
    }
}
