using Engine;

namespace Maltrove.Input;

/// <summary>
/// Makes the UI's event system, "Event System", kept across scene loads, unless one is active already: the app has one
/// event system, whoever made it.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService))]
public sealed class InputService : CoreService, IInputService
{
    private GameObject? eventSystemObject;

    public EventSystem? EventSystem { get; private set; }

    protected override void Initialize()
    {
        var config = Core.Config.GetDeserializedPropertyTree<InputConfig>(InputConfig.ConfigKey);
        if (config == null || !config.createEventSystem)
        {
            return;
        }

        var active = EventSystem.Current;
        if (active != null)
        {
            EventSystem = active;
            return;
        }

        eventSystemObject = new GameObject("Event System");
        EventSystem = eventSystemObject.AddComponent<EventSystem>();
        EngineObject.DontDestroyOnLoad(eventSystemObject);
    }

    protected override void Deinitialize()
    {
        if (eventSystemObject != null)
        {
            EngineObject.Destroy(eventSystemObject);
        }

        eventSystemObject = null;
        EventSystem = null;
    }
}
