using Maltrove.Config;

namespace Maltrove.Firebase;

/// <summary>The "core_firebaseRemoteConfig" section: the remote key of the core patch and how long a start waits for it.</summary>
public sealed class FirebaseRemoteConfigConfigNode : ConfigNode
{
    public const string ConfigKey = "core_firebaseRemoteConfig";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public RemoteConfigEditorMode remoteConfigEditorMode = RemoteConfigEditorMode.Disabled;

    public string appId = "";

    public string apiKey = "";

    public string projectId = "";

    /// <summary>Seconds of real time a waiting start gives the remote patch before the services start on the local configuration.</summary>
    public float waitTimeLimit = 10f;

    public override string Key => ConfigKey;
}
