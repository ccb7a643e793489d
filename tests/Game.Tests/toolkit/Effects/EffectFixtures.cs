using Engine;
using Tolm.Core;

namespace Game.Tests.Toolkit.Effects;

/// <summary>Small effect templates and an effects manager whose slots are set before it wakes.</summary>
internal static class EffectFixtures
{
    /// <summary>
    /// An inactive template (as an editor's asset would be): a one-shot burst of <paramref name="burst"/> particles living
    /// 0.5 s, with a child system of its own.
    /// </summary>
    public static GameObject Sparks(string name = "Sparks", short burst = 5, ParticleSystemStopAction stopAction = ParticleSystemStopAction.None)
    {
        var go = new GameObject(name);
        var root = go.AddComponent<ParticleSystem>();
        Configure(root, burst);
        root.StopAction = stopAction;

        var child = new GameObject(name + " Glow");
        child.Transform.SetParent(go.Transform, false);
        Configure(child.AddComponent<ParticleSystem>(), (short)(burst * 2));
        go.SetActive(false);
        return go;
    }

    /// <summary>An inactive template without particles.</summary>
    public static GameObject Plain(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A manager on an inactive object: <paramref name="setUp"/> fills its slots, then the object wakes.</summary>
    public static T Manager<T>(Action<T> setUp)
        where T : BaseFXManager
    {
        var go = new GameObject("FX");
        go.SetActive(false);
        var fx = go.AddComponent<T>();
        setUp(fx);
        go.SetActive(true);
        return fx;
    }

    public static BaseFXManager Manager(Action<BaseFXManager> setUp) => Manager<BaseFXManager>(setUp);

    public static void Slot(BaseFXManager.BaseFX slot, GameObject template, BaseFXManager.CreationMode mode, int poolSize = 32)
    {
        slot.template = template;
        slot.creationMode = mode;
        slot.poolSize = poolSize;
    }

    private static void Configure(ParticleSystem system, short burst)
    {
        system.Looping = false;
        system.Duration = 0.25f;
        system.StartLifetime = 0.5f;
        system.RateOverTime = 0;
        system.Bursts.Add(new ParticleSystem.Burst(0, burst));
    }
}

/// <summary>A manager of the game's kind: extra slot, its own wake step run after the base's.</summary>
internal sealed class GameFXManager : BaseFXManager
{
    public PositionEffect confetti = new();
    public bool baseRanFirst;

    protected override void OnWake()
    {
        base.OnWake();
        baseRanFirst = instance == this && hitParticle.isInitialized;
        confetti.Initialize();
    }
}
