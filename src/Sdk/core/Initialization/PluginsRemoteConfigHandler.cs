namespace Maltrove.Initialization;

/// <summary>
/// The default remote handler: it would take core patches from the plug-in service's configuration. This app has no
/// plug-in service, so it never applies anything.
/// </summary>
public sealed class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private bool subscribed;

    public bool IsAwaitable => false;

    public void Initialize(Action? configDownloadedCallback)
    {
        var config = Core.Config.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey);
        if (config != null && !string.IsNullOrEmpty(config.coreDiffKey))
        {
            Core.InitializationSucceeded += OnCoreInitialized;
            subscribed = true;
        }

        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        if (subscribed)
        {
            Core.InitializationSucceeded -= OnCoreInitialized;
            subscribed = false;
        }

        callback?.Invoke();
    }

    private static void OnCoreInitialized()
    {
        // Patches would come from Core.Plugins, which this app does not have.
    }
}
