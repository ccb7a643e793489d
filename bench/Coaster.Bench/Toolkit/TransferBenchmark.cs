using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Tolm.Core;

namespace Coaster.Bench.Toolkit;

/// <summary>
/// One headless frame in which transfers of 500 copies in all begin (50 transfers of 10), on top of the tens of
/// thousands already flying from the frames before: launches on the scheduler, tweens, arcs and the instanced
/// late-frame pass, with the landing sparks of the effects manager. With drawing off, only the timing and callbacks run.
/// </summary>
[MemoryDiagnoser]
public class TransferBenchmark
{
    private const int CopiesPerFrame = 500;
    private const int CopiesPerTransfer = 10;

    private BenchEngine host = null!;
    private Mesh mesh = null!;
    private Material[] materials = [];
    private Transform from = null!;
    private Transform to = null!;
    private Action landed = null!;
    private Action done = null!;
    private TransferAnimation.PositionRotationScale pose;

    [Params(true, false)]
    public bool Render { get; set; }

    public int Landings { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new BenchEngine();
        var settings = DataAsset.CreateInstance<GameSettings>();
        settings.transferAnimationTime = 1f;
        settings.maxItemsPerTransferAnimation = CopiesPerTransfer;
        Resources.Add(nameof(GameSettings), settings);

        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 5, -15);
        mesh = Primitives.GetMesh(PrimitiveType.Cylinder);
        materials = [new Material(new Color(1, 0.8f, 0.2f))];
        from = new GameObject("From").Transform;
        to = new GameObject("To").Transform;
        to.Position = new Vector3(8, 0, 4);
        pose = new TransferAnimation.PositionRotationScale(Vector3.Zero, Quaternion.Identity, new Vector3(0.4f, 0.05f, 0.4f));
        LandingEffect();
        landed = () => Landings++;
        done = () => { };

        // Long enough for the first copies to have landed and the pools and lists to have their steady sizes.
        for (var i = 0; i < 150; i++)
        {
            Frame();
        }
    }

    // A scene has its effects manager; without one every landing would search the scene for it.
    private static void LandingEffect()
    {
        var sparks = new GameObject("Sparks");
        var system = sparks.AddComponent<ParticleSystem>();
        system.StartLifetime = 0.3f;
        system.Bursts.Add(new ParticleSystem.Burst(0, 4));
        sparks.SetActive(false);

        var managerObject = new GameObject("FX");
        managerObject.SetActive(false);
        var fx = managerObject.AddComponent<BaseFXManager>();
        fx.collectEndEffect.template = sparks;
        fx.collectEndEffect.creationMode = BaseFXManager.CreationMode.CACHE_AND_EMIT;
        managerObject.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < CopiesPerFrame / CopiesPerTransfer; i++)
        {
            TransferAnimation.CreateAnimation(
                mesh,
                materials,
                pose,
                CopiesPerTransfer,
                from,
                to,
                false,
                done,
                landed,
                TransferAnimation.PerItemCallbackTiming.ON_FINISH,
                Render);
        }

        host.Step();
    }
}
