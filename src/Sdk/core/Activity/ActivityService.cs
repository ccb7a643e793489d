namespace Maltrove;

/// <summary>
/// Coordinates an activity window with the state and UI services. This app has neither, so its start reads its
/// section and succeeds.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IStateService), typeof(IUIService))]
public sealed class ActivityService : AsyncCoreService, IActivityService
{
    public ActivityConfig? Config { get; private set; }

    protected override void Initialize(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Config = global::Core.Config.GetDeserializedPropertyTree<ActivityConfig>(ActivityConfig.ConfigKey);
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Config = null;
        callback();
    }
}
