using Engine;
using Game.Tests.Ads.Facade;
using Maltrove.Firebase;
using Tavrin.HyperCasual;

namespace Game.Tests.Ads.Mechanisms;

/// <summary>
/// A headless engine where the mechanisms find a fake remote configuration (loaded with the given entries before any
/// mechanism starts), fake cross-promotion ads and a fake provider; no facade.
/// </summary>
internal sealed class MechanismHost : IDisposable
{
    public MechanismHost(params (string Key, string Value)[] remote)
    {
        PellumServices.Use<IFirebaseRemoteConfigService>(Remote);
        PellumServices.Use<ICrossPromoAdSource>(Ads);
        if (remote.Length > 0)
        {
            Remote.Load(remote);
        }
    }

    public TestEngine Engine { get; } = new();

    public FakeRemoteConfig Remote { get; } = new();

    public FakeCrossPromoAds Ads { get; } = new();

    public FakeProvider Provider { get; } = new();

    /// <summary>A started mechanism on its own object, with the fake provider unless told otherwise.</summary>
    public T Add<T>(bool provider = true)
        where T : CrossPromoMechanism
    {
        var mechanism = new GameObject(typeof(T).Name).AddComponent<T>();
        mechanism.Initialize();
        switch (mechanism)
        {
            case InterstitialMechanism interstitials when provider:
                interstitials.AdsProvider = Provider;
                break;
            case RewardedMechanism videos when provider:
                videos.AdsProvider = Provider;
                break;
        }

        return mechanism;
    }

    public void Dispose() => Engine.Dispose();
}
