using Maltrove.Utility;

namespace Maltrove.Firebase;

/// <summary>Finds and keeps the one remote-configuration implementation of the app.</summary>
public static class FirebaseRemoteConfigWrapper
{
    private static readonly EngineShared<Lazy<IFirebaseRemoteConfig>> Implementations =
        new(static _ => new Lazy<IFirebaseRemoteConfig>(static () => FirebaseWrapper.Create<IFirebaseRemoteConfig>("No Firebase Remote Config implementation found.")));

    public static IFirebaseRemoteConfig FirebaseRemoteConfig => Implementations.Value.Value;
}
