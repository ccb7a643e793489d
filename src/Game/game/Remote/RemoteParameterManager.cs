using Engine;
using Tolm.Ads;

/// <summary>
/// Named, typed parameters set in the editor, each bound to a key of the remote configuration. Once the configuration
/// is ready every parameter fetches its remote value; a key that is still missing is asked for again after 1 s, then
/// after twice the previous wait, up to <see cref="MaxRetrySeconds"/>.
/// </summary>
/// <remarks>Main thread only. The instance is kept per engine.</remarks>
public sealed partial class RemoteParameterManager : Behaviour
{
    /// <summary>The longest wait between two reads of a missing key.</summary>
    public const float MaxRetrySeconds = 60f;

    private static readonly EngineLocal<RemoteParameterManager?> _instance = new();

    public List<RemoteParamterConfig> remoteParameters = [];

    private bool subscribed;

    public static RemoteParameterManager? instance => _instance.Value;

    /// <summary>The first parameter named <paramref name="ID"/>, or nothing (with an error in the log).</summary>
    public static RemoteParamterConfig? GetConfig(string ID)
    {
        var manager = instance;
        if (manager)
        {
            foreach (var config in manager!.remoteParameters)
            {
                if (config.id == ID)
                {
                    return config;
                }
            }
        }

        Debug.LogError("Could not find a remote parameter with ID: " + ID);
        return null;
    }

    public void GetRemoteParameters()
    {
        foreach (var config in remoteParameters)
        {
            config.owner = this;
            config.FetchValue();
        }
    }

    protected override void Awake() => _instance.Value = this;

    protected override void Start()
    {
        subscribed = RemoteConfigManager.RunWhenReady(GetRemoteParameters);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            RemoteConfigManager.onRemoteConfigFetched -= GetRemoteParameters;
        }

        if (ReferenceEquals(_instance.Value, this))
        {
            _instance.Value = null;
        }
    }
}
