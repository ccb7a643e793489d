using Engine;

/// <summary>
/// The scene component that drives <see cref="SimpleOfflineEarnings"/> under its scene object's name: it saves the
/// time when the app pauses, loses focus or quits, and checks it when the app resumes or regains focus.
/// </summary>
/// <remarks>
/// Main thread only. Handlers of <see cref="onOfflineEarnings"/> must be attached before the component wakes (or to the
/// inner object's callback). Focus changes are ignored during the first second of real time after the first frame,
/// when a phone's start-up focus events would otherwise count as a return.
/// </remarks>
public class SimpleOfflineEarningsManager : Behaviour
{
    private static readonly EngineLocal<SimpleOfflineEarningsManager?> _instance = new();

    public Action<double> onOfflineEarnings = static _ => { };

    public float minOfflineTime = 0.01f;

    public float maxOfflineTime = 12f;

    [NonSerialized]
    public SimpleOfflineEarnings? offlineEarnings;

    [NonSerialized]
    public bool completedFirstLaunch;

    /// <summary>The manager of the current engine that woke last.</summary>
    public static SimpleOfflineEarningsManager? instance => _instance.Value;

    protected override void Awake()
    {
        _instance.Value = this;
        offlineEarnings = new SimpleOfflineEarnings(GameObject.Name, minOfflineTime, maxOfflineTime)
        {
            onOfflineEarnings = onOfflineEarnings,
        };
    }

    protected override void Start() => CInvoker.InvokeDelayed(() => completedFirstLaunch = true, 1f);

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            offlineEarnings?.SaveOfflineTime();
        }
        else
        {
            offlineEarnings?.CheckOfflineTime();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!completedFirstLaunch)
        {
            return;
        }

        if (hasFocus)
        {
            offlineEarnings?.CheckOfflineTime();
        }
        else
        {
            offlineEarnings?.SaveOfflineTime();
        }
    }

    protected override void OnApplicationQuit() => offlineEarnings?.SaveOfflineTime();
}
